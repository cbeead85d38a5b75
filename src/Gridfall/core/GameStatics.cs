namespace Gridfall;

/// <summary>The game's statics, as a fresh program has them; reset once per runtime.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        gameControl.score = 0;
        gameControl.control = null;
        gameControl.loaded = false;
        player.enable = false;
    }

    /// <summary>The statics as they stand, to put back after another runtime (a replay) ran on this thread.</summary>
    public static Action Save()
    {
        var (score, control, loaded, enable) = (gameControl.score, gameControl.control, gameControl.loaded, player.enable);
        return () => (gameControl.score, gameControl.control, gameControl.loaded, player.enable) = (score, control, loaded, enable);
    }
}
