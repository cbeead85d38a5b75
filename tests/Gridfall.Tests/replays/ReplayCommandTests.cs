/*
 * Checks the replay command line: its exit codes, its JSON report and its error text. RecordedGame
 * plays and saves one game, which all the tests share; each test then runs the program on that
 * file or on an altered copy, either inside this process through Run or in a separate one through
 * Child. Exit code 0 means that the replay matched, 1 that it played but ended otherwise, and 2
 * that it could not be played. Altered copies go under new names, so the shared recording stays as
 * it was.
 */
using System.Text.Json;

namespace Gridfall.Tests;

/// <summary>One scripted game with a video revive, recorded into a replay folder, shared by the command-line tests.</summary>
public sealed class RecordedGame : IDisposable
{
    private readonly global::Gridfall.Gridfall.Tests.TempFolder _folder = new();

    /// <summary>
    /// The ads are installed before recording starts, as the scripted revive depends on them. Last
    /// and LastPath are read only after one more frame, by which time the recorder has closed the
    /// game. The game is disposed here, while the folder must outlive it until Dispose.
    /// </summary>
    public RecordedGame()
    {
        using var game = new GameFixture(seed: 11);
        AdWorld.Install(game);
        var recorder = ScriptedGame.Begin(game, ReplayLibrary.In(_folder.Path));
        ScriptedGame.PlayWithVideoRevive(game);
        game.Host.Step();
        Replay = recorder.Last!;
        Path = recorder.LastPath!;
    }

    public Replay Replay { get; }

    public string Path { get; }

    public string File(string name) => _folder.File(name);

    public void Dispose() => _folder.Dispose();
}

public sealed class ReplayCommandTests(RecordedGame recorded) : IClassFixture<RecordedGame>
{
    /// <summary>
    /// Blocks on the asynchronous process run, so tests can treat it like Run.
    /// </summary>
    private static (int Code, string Output, string Error) Child(params string[] args) =>
        global::Gridfall.Gridfall.Tests.GameProcess.Run(args).GetAwaiter().GetResult();

    /// <summary>
    /// Calls the program's entry directly, with writers in place of the console streams, so the two
    /// outputs can be checked apart.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_headless_replay_reports_the_recorded_score_and_that_it_matches()
    {
        var (code, output, error) = Run("--replay", recorded.Path, "--headless");

        Assert.True(code == 0, error);
        using var report = JsonDocument.Parse(output);
        var root = report.RootElement;
        Assert.True(root.GetProperty("matches").GetBoolean());
        Assert.Equal(recorded.Replay.Result.Score, root.GetProperty("replayScore").GetInt32());
        Assert.Equal(recorded.Replay.Result.Score, root.GetProperty("score").GetInt32());
        // Two deaths: the first is undone by the video revive, the second ends the game.
        Assert.Equal(2, root.GetProperty("deaths").GetInt32());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
    }

    [Fact]
    public void Two_processes_replay_the_file_to_the_same_report_as_this_one()
    {
        var here = Run("--replay", recorded.Path, "--headless").Output.Trim();
        var first = Child("--replay", recorded.Path, "--headless");
        var second = Child("--replay", recorded.Path, "--headless");

        // The two child outputs must agree to the last character; only the comparison with this
        // process ignores surrounding white space.
        Assert.True(first.Code == 0, first.Error);
        Assert.Equal(here, first.Output.Trim());
        Assert.Equal(first.Output, second.Output);
    }

    [Fact]
    public void A_replay_whose_recorded_end_differs_from_its_game_exits_with_1()
    {
        string forged = recorded.File("forged" + ReplayFile.Extension);
        // Written anew through ReplayFile.Write, so the file itself is valid and only its claimed
        // score is wrong, by 5. That is why the result is 1 and not 2; replayScore repeats the
        // claim.
        File.WriteAllBytes(forged, ReplayFile.Write(recorded.Replay with { Result = recorded.Replay.Result with { Score = recorded.Replay.Result.Score + 5 } }));

        var (code, output, _) = Run("--replay", forged, "--headless");

        Assert.Equal(1, code);
        using var report = JsonDocument.Parse(output);
        Assert.False(report.RootElement.GetProperty("matches").GetBoolean());
        Assert.Equal(recorded.Replay.Result.Score + 5, report.RootElement.GetProperty("replayScore").GetInt32());
    }

    [Fact]
    public void The_recorded_video_ad_events_are_what_revives_the_replayed_game()
    {
        // Without the recorded "finished" the replayed game gets no revive: it goes another way.
        var events = recorded.Replay.Events.Where(e => !(e.Kind == ReplayEventKind.VideoAd && e.Code == (byte)AdsNotice.Finish)).ToArray();
        // Guards the filter: if it removed nothing, the forged file would equal the recording and
        // prove nothing.
        Assert.NotEqual(recorded.Replay.Events.Count, events.Length);
        string forged = recorded.File("no finish" + ReplayFile.Extension);
        File.WriteAllBytes(forged, ReplayFile.Write(recorded.Replay with { Events = events }));

        var (code, output, _) = Run("--replay", forged, "--headless");

        Assert.Equal(1, code);
        using var report = JsonDocument.Parse(output);
        Assert.False(report.RootElement.GetProperty("matches").GetBoolean());
    }

    [Fact]
    public void A_replay_that_cannot_be_played_is_named_with_its_reason_and_exits_with_2()
    {
        string cut = recorded.File("cut" + ReplayFile.Extension);
        var bytes = File.ReadAllBytes(recorded.Path);
        // Half a file keeps a readable header but not all the data it announces, so it is refused
        // before playing and no report is printed.
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);

        var (code, output, error) = Run("--replay", cut, "--headless");

        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Contains($"{cut}: the replay is truncated", error, StringComparison.Ordinal);
    }
}
