namespace Gridfall.Replays;

/// <summary>What kind of platform event a replay holds.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>A video-ad notification delivered: code is its <see cref="AdsNotice"/>, value its <see cref="ShowResult"/>.</summary>
    VideoAd,

    /// <summary>The answer to "is this placement ready": text the placement, value 1 or 0.</summary>
    VideoReady,

    /// <summary>An ad network event: value the advertisement's index, text the event's name.</summary>
    Network,

    /// <summary>The answer to "is the machine online": value 1 or 0.</summary>
    Online,
}

/// <summary>One platform event, at the frame (counted from the recording's first) in which it reached the game.</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, byte Code, int Value, string Text);

/// <summary>How the recorded game set itself up: everything a replay needs to build the same game again.</summary>
public sealed record ReplayStart
{
    public required int Seed { get; init; }

    public required RuntimeMark Mark { get; init; }

    public int Arena { get; init; } = 9;

    public int StartScore { get; init; }

    public bool Autopilot { get; init; }

    /// <summary>The game held time until the first steering input (a window game).</summary>
    public bool FirstMoveWait { get; init; }

    /// <summary>Keys and the stick drove the joystick (a window game).</summary>
    public bool LiveInput { get; init; }

    /// <summary>The advertising was on, with this simulated outcome and game identifier.</summary>
    public bool AdsOn { get; init; }

    public string AdOutcome { get; init; } = "";

    public string GameId { get; init; } = "";

    public bool StartOnFirstMove { get; init; } = true;

    public bool ScreenShake { get; init; } = true;

    public bool ColorAssist { get; init; }

    /// <summary>Whether the menu's loading panel had already gone (a static the scenes read).</summary>
    public bool Loaded { get; init; }

    /// <summary>Deaths counted before the game began, so a replay counts this game's only.</summary>
    public int DeathsBefore { get; init; }

    /// <summary>The saved integers when the game began: a replay's store starts from them, in memory.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Ints { get; init; } = [];

    /// <summary>The saved floats when the game began.</summary>
    public IReadOnlyList<KeyValuePair<string, float>> Floats { get; init; } = [];
}

/// <summary>How the recorded game ended.</summary>
public sealed record ReplayResult
{
    public int Score { get; init; }

    public int Deaths { get; init; }

    public int Money { get; init; }

    /// <summary>The game-over panel was up at the end.</summary>
    public bool GameOver { get; init; }

    /// <summary>"game over", "restart", "menu" or "quit".</summary>
    public string EndedBy { get; init; } = "";

    public int Level => Score / 100 + 1;
}

/// <summary>A recorded game: how it began, each frame's delta and input snapshot, its platform events, how it ended.</summary>
public sealed record Replay
{
    public required string GameVersion { get; init; }

    public DateTime RecordedUtc { get; init; }

    public required ReplayStart Start { get; init; }

    public required ReplayResult Result { get; init; }

    public required double[] Deltas { get; init; }

    /// <summary><see cref="InputState.SnapshotSize"/> bytes per frame, frame after frame.</summary>
    public required byte[] Inputs { get; init; }

    /// <summary>
    /// The canvas's size (width, height in canvas units) each frame: the window's shape decides where the
    /// widgets anchored to its edges sit, so the recorded pointer meets them where it did. Empty reads as the
    /// reference canvas throughout.
    /// </summary>
    public float[] Canvas { get; init; } = [];

    public required IReadOnlyList<ReplayEvent> Events { get; init; }

    public Vector2 CanvasOf(int frame) =>
        Canvas.Length == 0 ? CanvasView.Reference.Size : new Vector2(Canvas[2 * frame], Canvas[2 * frame + 1]);

    public int FrameCount => Deltas.Length;

    public ReadOnlySpan<byte> InputOf(int frame) => Inputs.AsSpan(frame * InputState.SnapshotSize, InputState.SnapshotSize);

    /// <summary>The version of the game that records and plays replays; a replay of another plays another game.</summary>
    public static string CurrentVersion { get; } =
        typeof(Replay).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
        ?? typeof(Replay).Assembly.GetName().Version?.ToString() ?? "0";
}
