namespace Gridfall.Tests;

public class ReplayRoundTripTests
{
    // The menu's backdrop runs first in a real session: the clock, the generator and the physics world have a
    // past. A wide window moves the widgets anchored to its edges and centre: the pointer must meet them again.
    [Theory]
    [InlineData(0, 1280, 720)]
    [InlineData(400, 1280, 720)]
    [InlineData(0, 2560, 1080)]
    public void A_scripted_game_with_a_video_revive_replays_from_its_file_to_the_same_end(int menuFrames, int width, int height)
    {
        using var folder = new global::Gridfall.Gridfall.Tests.TempFolder();
        var library = ReplayLibrary.In(folder.Path);
        string recordedEnd;
        Replay recorded;
        using (var game = new GameFixture(seed: 7))
        {
            // The replay's store starts from the saved values the game began with.
            game.Store.SetInt("money", 150);
            game.Store.SetFloat("volume", 4);
            game.Runtime.Ui.View = CanvasView.Fit(width, height);
            var ads = AdWorld.Install(game);
            var notes = ads.Record();
            var recorder = ScriptedGame.Begin(game, library, menuFrames);
            ScriptedGame.PlayWithVideoRevive(game);
            recordedEnd = ScriptedGame.EndState(game.Runtime);
            game.Host.Step();
            recorded = recorder.Last!;
            Assert.Contains("finish rewardedVideo Finished", notes);
            Assert.Equal("game over", recorded.Result.EndedBy);
            Assert.True(recorded.Result.GameOver);
            Assert.Equal(2, recorded.Result.Deaths);
            Assert.NotNull(recorder.LastPath);
        }

        var read = ReplayFile.Read(library.Latest()!.Path);
        Assert.Equal(recorded.FrameCount, read.FrameCount);
        Assert.Contains(read.Events, e => e.Kind == ReplayEventKind.VideoAd && e.Code == (byte)AdsNotice.Finish && e.Value == (int)ShowResult.Finished);

        var player = ReplayPlayer.Start(read, new Log { ToStandardError = false });
        using (player.Runtime)
        {
            player.RunToEnd();
            Assert.True(player.Matches(), "the replay ended otherwise than the game");
            Assert.True(player.Runtime.Store.GetInt("money", 0) >= 150, "the replay's store did not start from the saved coins");
            Assert.Equal(4f, player.Runtime.Store.GetFloat("volume", 10));
            Assert.Equal(recordedEnd, ScriptedGame.EndState(player.Runtime));
        }
    }
}
