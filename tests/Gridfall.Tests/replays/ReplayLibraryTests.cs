/*
 * Checks how saved games are kept, listed and chosen for watching. SavedGames makes tiny one-frame
 * replays whose age and score are set by the caller; the library tests save them and read the
 * lists, while the screen tests press real buttons and look at what the runtime was asked to do.
 * Watching a replay is a request: the chosen game is placed in ReplaySession and the runtime is
 * asked to quit. Every test works in a temporary folder of its own.
 */
namespace Gridfall.Tests;

/// <summary>A one-frame game recorded some minutes after 10:00 on the first of December, with its score.</summary>
internal static class SavedGames
{
    /// <summary>
    /// The minute sets both the time and the seed, so games of different minutes differ in both:
    /// Game(3, 250) was recorded at 10:03 with seed 3.
    /// </summary>
    public static Replay Game(int minute, int score, int arena = 9) => new()
    {
        GameVersion = Replay.CurrentVersion,
        RecordedUtc = new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc).AddMinutes(minute),
        Start = new ReplayStart { Seed = minute, Mark = default, Arena = arena },
        Result = new ReplayResult { Score = score, EndedBy = "game over" },
        Deltas = [1.0 / 60],
        Inputs = new byte[InputState.SnapshotSize],
        Events = [],
    };
}

public sealed class ReplayLibraryTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no test sees another's files.
    /// </summary>
    private readonly global::Gridfall.Gridfall.Tests.TempFolder _folder = new();

    private static Replay Game(int minute, int score) => SavedGames.Game(minute, score, arena: 11);

    [Fact]
    public void After_each_save_the_last_twenty_games_and_the_ten_best_are_kept()
    {
        var library = ReplayLibrary.In(_folder.Path);
        var log = new Log { ToStandardError = false };
        Directory.CreateDirectory(library.Folder);
        // Stands for a save that was broken off; the saves that follow must clear it away.
        File.WriteAllText(Path.Combine(library.Folder, "20261130-000000000-s5-a9.gfreplay.tmp"), "a write cut short");
        // Ten early high scores, then forty newer low ones.
        for (int i = 0; i < 10; i++) library.Save(Game(i, 1000 + i), log);
        for (int i = 10; i < 50; i++) library.Save(Game(i, i), log);

        var all = library.All();
        // The two groups do not overlap: the newest twenty are minutes 30 to 49, and the ten best
        // are the oldest games, scores 1000 to 1009. Together they make 30, and the other 20 are
        // deleted.
        Assert.Equal(30, all.Count);
        Assert.Equal(Enumerable.Range(30, 20).Reverse(), all.Take(20).Select(e => e.Score));
        Assert.Equal(Enumerable.Range(1000, 10).Reverse(), library.Best().Select(e => e.Score));
        Assert.Equal(49, library.Latest()!.Score);
        // The two values are equal only by chance: Arena is the size passed in, while Level is
        // something else, as the records screen shows level 4 on a 9 x 9 arena.
        Assert.Equal((11, 11), (all[0].Arena, library.Best()[0].Level));
        Assert.Empty(Directory.GetFiles(library.Folder, "*.tmp"));
    }

    [Fact]
    public void A_saved_game_reads_back_from_its_file()
    {
        var library = ReplayLibrary.In(_folder.Path);
        var path = library.Save(Game(3, 250), new Log { ToStandardError = false });

        var read = ReplayFile.Read(path!);
        Assert.Equal(250, read.Result.Score);
        Assert.Equal(new DateTime(2026, 12, 1, 10, 3, 0, DateTimeKind.Utc), library.Latest()!.RecordedUtc);
    }

    public void Dispose() => _folder.Dispose();
}

public sealed class RecordsScreenTests : IDisposable
{
    private readonly global::Gridfall.Gridfall.Tests.TempFolder _folder = new();

    [Fact]
    public void The_records_screen_lists_the_saved_games_plays_a_good_one_and_gives_notice_of_a_bad_one()
    {
        using var game = new GameFixture();
        var library = ReplayLibrary.In(_folder.Path);
        var log = new Log { ToStandardError = false };
        var good = library.Save(SavedGames.Game(2, 340), log)!;
        var bad = library.Save(SavedGames.Game(5, 900), log)!;
        // Cut after saving, and to less than the 50-byte header, so the game is still listed with
        // its 900 points but fails when it is opened.
        File.WriteAllBytes(bad, File.ReadAllBytes(bad)[..40]);
        ReplayRecorder.Install(game.Runtime, new SceneOptions(), library);
        game.Load(MenuScene.Name);
        // The loading panel covers the first menu of a run for a moment.
        game.Host.Step(60);

        Press(game, "records");
        var rows = game.Runtime.Objects.All.Where(o => o.IsAlive() && o.activeInHierarchy && o.name.StartsWith("record ", StringComparison.Ordinal)).ToList();
        // Two games give two ranked rows plus one for the latest game, which here is also the
        // best.
        Assert.Equal(["record 1", "record 2", "record last"], rows.Select(r => r.name));
        Assert.Contains(Cells(rows[0]), c => c == "900");
        Assert.Equal(["2.", "340", "level 4", "9 x 9"], Cells(rows[1]).Where(c => !c.Contains('-', StringComparison.Ordinal)));

        Press(game, "record 1");
        var notice = game.Runtime.Objects.All.Single(o => o.name == "records notice").GetComponent<Label>()!;
        Assert.StartsWith("This replay cannot be played: the replay is truncated", notice.text, StringComparison.Ordinal);
        // A refused replay must leave the window open, with only the notice to show for it;
        // choosing the good one then clears that notice.
        Assert.False(game.Runtime.QuitRequested);

        Press(game, "record 2");
        Assert.Equal("", notice.text);
        Assert.True(game.Runtime.QuitRequested, "the window was not asked to make way for the replay");
        Assert.Equal(340, ReplaySession.Of(game.Runtime).Wanted?.Result.Score);

        // Esc leaves the screen, as on the menu's other cards.
        var panel = game.Runtime.Objects.All.Single(o => o.name == "records" && o.GetComponent<RecordsRefresh>() is not null);
        game.Runtime.Input.Tap(Key.Escape);
        game.Host.Step();
        game.Runtime.Input.ClearEdges();
        game.Host.Step();
        Assert.False(panel.activeSelf, "Esc did not close the records screen");
    }

    [Fact]
    public void Watch_replay_on_the_game_over_panel_asks_for_the_game_just_lost()
    {
        using var game = new GameFixture(seed: 7);
        AdWorld.Install(game);
        var recorder = ScriptedGame.Begin(game, ReplayLibrary.In(_folder.Path));
        ScriptedGame.PlayWithVideoRevive(game);
        // The recording is closed in the frame after the game ends, and only then is there a last
        // game to ask for.
        game.Host.Step();
        Assert.False(recorder.Recording);

        Press(game, "watch replay");

        Assert.True(game.Runtime.QuitRequested, "the window was not asked to make way for the replay");
        var wanted = ReplaySession.Of(game.Runtime).Wanted;
        Assert.Equal((recorder.Last!.FrameCount, recorder.Last.Result), (wanted?.FrameCount, wanted?.Result));
    }

    /// <summary>
    /// Looks at direct children only, and drops those without a label or with an empty text.
    /// </summary>
    private static IEnumerable<string> Cells(GameObject row) =>
        row.transform.Children.Select(c => c.gameObject.GetComponent<Label>()?.text ?? "").Where(t => t.Length > 0);

    /// <summary>Clicks the shown button of that name as the pointer would: pressed in one frame, released in the next.</summary>
    private static void Press(GameFixture game, string name)
    {
        // Single makes the press fail if no active object, or more than one, has that name.
        var button = game.Runtime.Objects.All.Single(o => o.name == name && o.IsAlive() && o.activeInHierarchy).GetComponent<Button>()!;
        var input = game.Runtime.Input;
        var at = UiSystem.RectOf(button).Center;
        input.ClearEdges();
        (input.Pointer, input.PointerDown, input.PointerPressed) = (at, true, true);
        game.Host.Step();
        // Clears the press before the release is set, so the second frame sees only the release.
        input.ClearEdges();
        (input.PointerDown, input.PointerReleased) = (false, true);
        game.Runtime.Frame(1.0 / 60);
        input.ClearEdges();
    }

    public void Dispose() => _folder.Dispose();
}
