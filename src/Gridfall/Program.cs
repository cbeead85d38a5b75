using System.CommandLine;
using System.Text.Json;

namespace Gridfall;

/// <summary>
/// Reads the command line, opens the data folder (log file and saves), makes the runtime, and runs it
/// headless or in a window. Exit codes (the README's table): 0 after a normal end, help or version;
/// 2 when the command asks for what this run cannot do (a bad option, value, scene or settings file, or a
/// window on a display that cannot run it); 1 when the game could not start or stopped on an error, with the
/// reason logged; 130 and 143 after Ctrl-C and SIGTERM (the headless report is still printed).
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

    /// <param name="displayProblem">Why no window can open, or null when one can; the display probe unless a test says otherwise.</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string?>? displayProblem = null)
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
        if (!options.Headless && (displayProblem ?? DisplayProbe.Problem)() is { } noWindow)
        {
            // The game can also run without a window, which the engine's own message cannot know.
            error.WriteLine(noWindow == WindowHost.NoDisplayMessage ? NoDisplayMessage : noWindow);
            return NoDisplay;
        }

        // A replay plays on a store of its own, in memory: the player's save is never opened.
        if (options.Replay is { } replayFile) return ReplayRun.Run(options, replayFile, output, error);

        using var stop = new StopSignals();
        using var log = new Log();
        using var slot = SaveSlot.Open(options, log);
        int seed = options.Seed ?? Environment.TickCount;
        bool running = false;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                Seed = seed,
                Store = slot.Store,
                Log = log,
                OnStart = r =>
                {
                    r.SetService(slot);
                    // Headless runs keep the defaults, so one seed always gives one report.
                    if (!options.Headless && slot.Folder is { } folder) SettingsFile.Attach(r, folder, keep: !slot.OwnedElsewhere);
                    GameSetup.Configure(r, options);
                },
            });
            string first = GameSetup.FirstScene(options);
            if (!runtime.Scenes.Has(first))
            {
                error.WriteLine($"There is no scene named '{first}'. The scenes are: {string.Join(", ", runtime.Scenes.Names)}.");
                return UsageError;
            }

            // Every game played in the window is recorded; with a data folder of its own the replays are kept there.
            if (!options.Headless) ReplayRecorder.Install(runtime, GameSetup.SceneOptionsOf(options), slot.Folder is { } folder && !slot.OwnedElsewhere ? ReplayLibrary.In(folder) : null);
            // A signal ends the run at the next frame's edge, so the report and the save still go out.
            stop.Received += runtime.Quit;
            if (stop.ExitCode is not null) runtime.Quit();
            runtime.Scenes.LoadNow(first);
            running = true;
            if (!options.Headless)
            {
                int code = ReplaySession.RunWindow(runtime, options, error);
                return stop.ExitCode ?? code;
            }

            new HeadlessHost(runtime).Step(options.Frames ?? LaunchOptions.DefaultHeadlessFrames);
            if (stop.ExitCode is not null) log.Info("stopped by a signal; the report covers the frames run so far");
            output.WriteLine(JsonSerializer.Serialize(GameSetup.Report(runtime)));
            output.Flush();
            runtime.Store.Flush();
            return stop.ExitCode ?? 0;
        }
        catch (Exception e)
        {
            // Outside any hook there is no frame to go on with; the log file keeps the reason.
            log.Exception(running ? "the run" : "start-up", e);
            return StartFailure;
        }
    }
}
