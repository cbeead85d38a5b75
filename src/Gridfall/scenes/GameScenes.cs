namespace Gridfall;

/// <summary>Registers the game's scenes on a runtime, once, at start-up.</summary>
public static class GameScenes
{
    /// <summary>The program opens on the menu.</summary>
    public const string First = MenuScene.Name;

    /// <summary>The scenes <see cref="Register"/> adds, in that order (what <c>--help</c> lists).</summary>
    public static IReadOnlyList<string> Names { get; } = [GameScene.Name, MenuScene.Name, HazardShowcase.Name];

    public static void Register(Runtime runtime, SceneOptions options)
    {
        GameStatics.Reset();
        SessionStats.Of(runtime);
        // Slots follow the strike codes: 2 bomb, 3 blaster, 4 leaf; 0 and 1 are never used.
        var hazards = HazardTemplates.Slots(HazardSounds.From(Sounds.Of(runtime)), options.Arena, GameScene.Pitch);
        // A tile and its hidden coin for every cell: how many objects the engine should expect a scene to build.
        int objects = 2 * options.Arena * options.Arena;
        // A recorder on the runtime sees each game begin with its scene, and end when the menu comes back.
        runtime.Scenes.Register(GameScene.Name, () =>
        {
            ReplayRecorder.Of(runtime)?.BeginGame();
            GameScene.Build(runtime, options, hazards);
        }, objects);
        runtime.Scenes.Register(MenuScene.Name, () =>
        {
            ReplayRecorder.Of(runtime)?.EndGame("menu");
            MenuScene.Build(options, hazards);
        }, objects);
        runtime.Scenes.Register(HazardShowcase.Name, () => HazardShowcase.Build(runtime, options, hazards), objects);
    }
}
