namespace Gridfall.Tests;

/// <summary>
/// The real hazard templates on a quiet arena (no schedule, no coins), placed by hand the way a tile
/// places them, with an optional tweak of the built tree before its hooks run.
/// </summary>
public sealed class HazardKit
{
    public const int Bomb = 2;
    public const int Blaster = 3;
    public const int Leaf = 4;

    public HazardKit(GameFixture game)
    {
        Game = game;
        Sounds = HazardSounds.From(global::Gridfall.Sounds.Of(game.Runtime));
        Slots = HazardTemplates.Slots(Sounds, 9, GameScene.Pitch);
    }

    public GameFixture Game { get; }

    public HazardSounds Sounds { get; }

    public Template?[] Slots { get; }

    public HeadlessHost Host => Game.Host;

    public RecordingAudio Audio => Game.Audio;

    /// <summary>Loads the quiet arena with these templates in the tiles' slots.</summary>
    public gameControl Arena(bool isGame = true) => Game.LoadQuietArena(isGame, hazards: Slots);

    /// <summary>Builds hazard <paramref name="code"/> at <paramref name="at"/>; <paramref name="tune"/> sees the tree before its hooks.</summary>
    public GameObject Place(int code, Vector3 at, Action<GameObject>? tune = null) =>
        Game.Runtime.Objects.Build(() =>
        {
            var root = Slots[code]!.Build();
            tune?.Invoke(root);
            root.transform.position = at;
            return root;
        });

    /// <summary>Steps frame by frame until <paramref name="condition"/> holds; returns the frames taken.</summary>
    public int FramesUntil(Func<bool> condition, int max = 2000)
    {
        for (int n = 1; n <= max; n++)
        {
            Host.Step();
            if (condition()) return n;
        }

        throw new Xunit.Sdk.XunitException($"condition not met within {max} frames");
    }

    /// <summary>Steps until the avatar's spawn invulnerability is over.</summary>
    public void UntilVulnerable()
    {
        while (!player.enable) Host.Step();
    }

    /// <summary>Puts the avatar at a floor position (its height kept).</summary>
    public static void MoveAvatar(gameControl control, float x, float z)
    {
        var t = control.player_pos!;
        t.position = new Vector3(x, t.position.Y, z);
    }
}
