using System.CommandLine;
using System.Text.Json;

namespace Gridfall;

/// <summary>
/// Reads the command line, opens the data folder (log file and saves), makes the runtime, and runs it
/// headless or in a window. Exit codes: 0 after a normal end, 2 for a bad command line or setting, 1 when
/// the game could not start or a screenshot could not be written, 130 and 143 after Ctrl-C and SIGTERM
/// (the headless report is still printed).
/// </summary>
public static class Program
{
    public const int UsageError = 2;
    public const int StartFailure = 1;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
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
        if (!options.Headless && DisplayProbe.Problem() is { } noWindow)
        {
            error.WriteLine(noWindow);
            return WindowHost.NoDisplayExitCode;
        }

        using var stop = new StopSignals();
        using var log = new Log();
        using var slot = SaveSlot.Open(options, log);
        int seed = options.Seed ?? Environment.TickCount;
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
                    GameSetup.Configure(r, options);
                },
            });
            string first = GameSetup.FirstScene(options);
            if (!runtime.Scenes.Has(first))
            {
                error.WriteLine($"There is no scene named '{first}'. The scenes are: {string.Join(", ", runtime.Scenes.Names)}.");
                return UsageError;
            }

            // A signal ends the run at the next frame's edge, so the report and the save still go out.
            stop.Received += runtime.Quit;
            if (stop.ExitCode is not null) runtime.Quit();
            runtime.Scenes.LoadNow(first);
            if (!options.Headless)
            {
                int code = WindowLauncher.Run(runtime, options, error);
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
            log.Exception("start-up", e);
            return StartFailure;
        }
    }
}
