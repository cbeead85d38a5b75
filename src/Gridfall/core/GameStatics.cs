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
}
