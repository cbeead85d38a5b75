namespace Gridfall;

/// <summary>
/// Where this run keeps the player's progress: the data folder's log file and store, held by this copy of
/// the game alone; a read-only copy of the saved values when another copy owns the folder; or a store in
/// memory for simulations and when no folder can be had.
/// </summary>
/// <remarks>
/// Simulations (headless runs, the autopilot, the hazard showcase) start from an empty store in memory unless
/// <c>--data-dir</c> names a folder: a run of a seed then reports the same on every machine, and never
/// touches the player's save.
/// </remarks>
public sealed class SaveSlot : IDisposable
{
    public const string NotKeptNotice = "another copy owns the save; progress is not kept";

    private FolderLock? _lock;

    private SaveSlot(IKeyValueStore store, string? folder, bool ownedElsewhere, FolderLock? held)
    {
        Store = store;
        Folder = folder;
        OwnedElsewhere = ownedElsewhere;
        _lock = held;
    }

    public IKeyValueStore Store { get; }

    /// <summary>The data folder in use, or null when the store lives in memory only.</summary>
    public string? Folder { get; }

    /// <summary>Another copy of the game owns the data folder: this run plays with the saved values and keeps nothing.</summary>
    public bool OwnedElsewhere { get; }

    /// <summary>What the player is told on screen about this run's saving, or null when all is as usual.</summary>
    public string? Notice => OwnedElsewhere ? NotKeptNotice : null;

    /// <summary>The notice of the runtime's save slot, if it has one.</summary>
    public static string? NoticeOf(Runtime runtime) => runtime.GetService<SaveSlot>()?.Notice;

    /// <summary>Opens the run's storage; every problem is logged and ends in a store that works.</summary>
    public static SaveSlot Open(LaunchOptions options, Log log)
    {
        if (options.IsSimulation && options.DataDir is null)
        {
            log.Info("a simulation run: it starts from an empty store in memory and keeps nothing (name a folder with --data-dir to use one)");
            return InMemory();
        }

        string? folder;
        try
        {
            folder = DataFolder.Resolve(options.DataDir);
            if (folder is null)
            {
                log.Info("no per-user data folder was found; progress is kept in memory only for this run");
                return InMemory();
            }

            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Info($"the data folder could not be created ({e.Message}); progress is kept in memory only for this run");
            return InMemory();
        }

        try
        {
            log.OpenFile(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"the log file in {folder} could not be opened ({e.Message}); logging to standard error only");
        }

        log.Info($"data folder: {folder}");
        if (FolderLock.TryTake(folder, out var held) == FolderLock.Outcome.HeldElsewhere)
        {
            log.Info($"another copy of the game owns the save in {folder}; this one plays with the saved values in memory and its progress is not kept");
            return new SaveSlot(FileStore.ReadOnlyCopy(folder, log), folder, ownedElsewhere: true, held: null);
        }

        return new SaveSlot(new FileStore(folder, log), folder, ownedElsewhere: false, held);
    }

    private static SaveSlot InMemory() => new(new MemoryStore(), null, ownedElsewhere: false, held: null);

    /// <summary>Lets go of the folder; the store should be flushed first.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
