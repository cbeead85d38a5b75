namespace Gridfall.Replays;

/// <summary>
/// A replay the player chose (on the records screen or the game-over panel), waiting for the window to let the
/// game go: the game quits its window, the replay plays in the viewer, then the game comes back as it was left.
/// </summary>
public sealed class ReplaySession
{
    private Replay? _wanted;

    /// <summary>The replay waiting for the window to let go, if any.</summary>
    internal Replay? Wanted => _wanted;

    /// <summary>The last replay the player chose that could not be played, and why.</summary>
    public string? Notice { get; private set; }

    public static ReplaySession Of(Runtime runtime)
    {
        var session = runtime.GetService<ReplaySession>();
        if (session is null)
        {
            session = new ReplaySession();
            runtime.SetService(session);
        }

        return session;
    }

    /// <summary>
    /// Checks the file and, if it can be played, asks for it to be played once the window lets go; otherwise
    /// keeps the reason in <see cref="Notice"/> and returns it. Null when the replay will play.
    /// </summary>
    public string? Play(string path)
    {
        try
        {
            _wanted = ReplayFile.Read(path);
            Notice = null;
            Application.Quit();
        }
        catch (ReplayRejectedException e)
        {
            Notice = "This replay cannot be played: " + e.Message + ".";
        }

        return Notice;
    }

    /// <summary>Asks for a replay held in memory (a game just played with no data folder to keep it) to be played.</summary>
    public void Play(Replay replay)
    {
        _wanted = replay;
        Notice = null;
        Application.Quit();
    }

    /// <summary>Runs the game in the window; each replay asked for plays in the viewer, then the game goes on.</summary>
    public static int RunWindow(Runtime runtime, LaunchOptions options, TextWriter error)
    {
        var session = Of(runtime);
        while (true)
        {
            int code = WindowLauncher.Run(runtime, options, error);
            var wanted = session._wanted;
            session._wanted = null;
            if (wanted is null || code != 0)
            {
                ReplayRecorder.Of(runtime)?.EndGame("quit");
                return code;
            }

            var restore = GameStatics.Save();
            try
            {
                code = ReplayViewer.Run(wanted, options with { Screenshot = null, Frames = null }, error, PlayerSettings.Of(runtime));
            }
            catch (Exception e)
            {
                // The game the player left is still there: a replay that fails takes only itself down.
                runtime.Log.Exception("playing a replay", e);
            }

            restore();
            runtime.ResumeAfterQuit();
            if (code != 0) return code;
        }
    }
}
