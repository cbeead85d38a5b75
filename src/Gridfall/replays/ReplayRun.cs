using System.Text.Json;

namespace Gridfall.Replays;

/// <summary>
/// <c>--replay FILE</c>: headless, plays the whole replay and prints the usual report with <c>replayScore</c>
/// and <c>matches</c>, exiting 0 when the game ended as recorded and 1 when it went another way; in the
/// window, plays it in the viewer. A file that cannot be played is named with the reason, exit code 2.
/// </summary>
public static class ReplayRun
{
    public const int Diverged = 1;

    public static int Run(LaunchOptions options, string path, TextWriter output, TextWriter error)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayRejectedException e)
        {
            error.WriteLine($"{path}: {e.Message}");
            return Program.UsageError;
        }

        try
        {
            if (!options.Headless) return ReplayViewer.Run(replay, options, error);

            var player = ReplayPlayer.Start(replay);
            using var runtime = player.Runtime;
            player.RunToEnd();
            bool matches = player.Matches();
            var report = GameSetup.Report(runtime);
            report["replayScore"] = replay.Result.Score;
            report["matches"] = matches;
            output.WriteLine(JsonSerializer.Serialize(report));
            return matches ? 0 : Diverged;
        }
        catch (Exception e)
        {
            // A file that reads well can still hold a start this build cannot set up; say so rather than crash.
            error.WriteLine($"{path}: the replay could not be played: {e.Message}");
            return Program.StartFailure;
        }
    }
}
