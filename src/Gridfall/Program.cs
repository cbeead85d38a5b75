using System.CommandLine;
using System.Text.Json;

namespace Gridfall;

/// <summary>
/// Reads the command line, opens the data folder (log file and saves), makes the runtime, and runs it
/// headless or in a window. Exit codes (the README's table): 0 after a normal end, help or version;
/// 2 when the command asks for what this run cannot do (a bad option, value, scene or settings file, or a
/// window without a display); 1 when the game could not start or stopped on an error, with the reason
/// logged.
/// </summary>
public static class Program
{
    public const int UsageError = 2;
    public const int StartFailure = 1;

    /// <summary>
    /// Asking for a window where there is no display is a choice the command line can change, like a bad
    /// option: it keeps <see cref="UsageError"/>'s code, which scripts already test for.
    /// </summary>
    public const int NoDisplay = UsageError;

    public const string NoDisplayMessage = "no display found: run under a desktop session, or use --headless to run without a window";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <param name="hasDisplay">Whether a window can open; the display probe unless a test says otherwise.</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<bool>? hasDisplay = null)
    {
        var parsed = LaunchCommand.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var message in parsed.Errors) error.WriteLine(message);
            error.WriteLine("Run with --help to see the options.");
            return UsageError;
        }

        if (parsed.Options is null) return parsed.Result.Invoke(new InvocationConfiguration { Output = output, Error = error });

        LaunchOptions options;
        try
        {
            options = parsed.Options with { Settings = Settings.Build(parsed.Options.SettingOverrides) };
        }
        catch (InvalidDataException e)
        {
            error.WriteLine(e.Message);
            return UsageError;
        }

        // Before anything starts: opening a window with no display would kill the process in native code.
        if (!options.Headless && !(hasDisplay ?? DisplayProbe.HasDisplay)())
        {
            error.WriteLine(NoDisplayMessage);
            return NoDisplay;
        }

        // A replay plays on a store of its own, in memory: the player's save is never opened.
        if (options.Replay is { } replayFile) return ReplayRun.Run(options, replayFile, output, error);

        using var log = new Log();
        var store = OpenStorage(options.DataDir, log);
        int seed = options.Seed ?? Environment.TickCount;
        bool running = false;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                Seed = seed,
                Store = store,
                Log = log,
                OnStart = r => GameSetup.Configure(r, options),
            });
            string first = GameSetup.FirstScene(options);
            if (!runtime.Scenes.Has(first))
            {
                error.WriteLine($"There is no scene named '{first}'. The scenes are: {string.Join(", ", runtime.Scenes.Names)}.");
                return UsageError;
            }

            // Every game played in the window is recorded; with a data folder the replays are kept there.
            if (!options.Headless) ReplayRecorder.Install(runtime, GameSetup.SceneOptionsOf(options), store is FileStore files ? ReplayLibrary.In(files.Folder) : null);
            runtime.Scenes.LoadNow(first);
            running = true;
            if (!options.Headless) return ReplaySession.RunWindow(runtime, options, error);

            new HeadlessHost(runtime).Step(options.Frames ?? LaunchOptions.DefaultHeadlessFrames);
            output.WriteLine(JsonSerializer.Serialize(GameSetup.Report(runtime)));
            return 0;
        }
        catch (Exception e)
        {
            // Outside any hook there is no frame to go on with; the log file keeps the reason.
            log.Exception(running ? "the run" : "start-up", e);
            return StartFailure;
        }
    }

    /// <summary>The data folder's log file and store; a store in memory when the folder cannot be had.</summary>
    private static IKeyValueStore OpenStorage(string? dataDirOption, Log log)
    {
        string? folder;
        try
        {
            folder = DataFolder.Resolve(dataDirOption);
            if (folder is null)
            {
                log.Info("no per-user data folder was found; progress is kept in memory only for this run");
                return new MemoryStore();
            }

            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Info($"the data folder could not be created ({e.Message}); progress is kept in memory only for this run");
            return new MemoryStore();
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
        return new FileStore(folder, log);
    }
}
