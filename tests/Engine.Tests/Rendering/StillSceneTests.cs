/*
 * Each test builds a scene with one of everything that draws, lets it settle, makes a change and
 * asks whether the scene is still. Asking is not a plain query: every call to Check compares with
 * what the call before saw and then remembers the present state, so the number and order of calls
 * are part of each test. Changes are picked by name, and Apply turns the name into the actual
 * edit.
 */
namespace Gridfall.Engine.Tests;

/// <summary>
/// The decision behind showing a still scene's last picture again: a scene counts as unchanged only when
/// nothing that draws differently changed since the frame before; any change counts, and the frame after
/// a change compares with the changed scene, not with the old picture.
/// </summary>
public sealed class StillSceneTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            // The runtime comes first, as the objects made below belong to it.
            Runtime = new Runtime(new RuntimeOptions { Seed = 1 });
            var eye = new GameObject("camera") { tag = Tags.MainCamera };
            Camera = eye.AddComponent<Camera>();
            eye.transform.position = new Vector3(0, 10, -6);
            var sun = new GameObject("light");
            Light = sun.AddComponent<Light>();
            var holder = new GameObject("holder");
            var tile = new GameObject("tile");
            tile.transform.SetParent(holder.transform, false);
            Tile = tile.AddComponent<Renderer>();
            // Reading material gives the tile its own copy now, so later edits through it change
            // that copy's look and do not swap the material as well.
            Tile.material.color = new ColorF(0.8f, 0.5f, 0.3f);
            var burst = new GameObject("burst");
            Burst = burst.AddComponent<ParticleEffect>();
        }

        public Runtime Runtime { get; }

        public Camera Camera { get; }

        public Light Light { get; }

        public Renderer Tile { get; }

        public ParticleEffect Burst { get; }

        public StillScene Still { get; } = new();

        /// <summary>
        /// Counts as one frame's look. The defaults stand for an ordinary frame, so a test passes
        /// only the argument it varies.
        /// </summary>
        public bool Check(int width = Width, float deltaTime = 1 / 60f) => Still.Check(Runtime, Camera, width, Height, deltaTime);

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>
    /// Each name needs a matching case in Apply, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Changes() => new(
        "tile moved", "holder moved", "tile recoloured", "tile glows", "tile glossy", "tile greyed", "tile given another material",
        "tile disabled", "tile object hidden", "holder hidden", "tile destroyed", "tile reshaped", "tile resized", "renderer added",
        "camera moved", "camera turned", "camera field of view", "camera zoom", "camera lens shift", "camera background",
        "light turned", "light colour", "light intensity", "light ambient", "light hidden", "particles burst");

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChange_CountsAsAChange_AndTheSceneIsStillAgainTheFrameAfter(string change)
    {
        using var scene = new Scene();
        Settle(scene);

        Apply(scene, change);

        // This look notices the change and also takes the changed scene as the new state to
        // compare with.
        Assert.False(scene.Check());
        // Paused: the burst stays where it is.
        float after = change == "particles burst" ? 0 : 1 / 60f;
        // A moved transform or a material changing its look is seen from a stamp alone: the frame after looks at
        // everything once more.
        bool stamped = change is "tile moved" or "holder moved" or "camera moved" or "camera turned" or "light turned"
            or "tile recoloured" or "tile glows" or "tile glossy" or "tile greyed";
        // Changes that are not stamped, such as a disabled tile or a new mesh, skip this extra
        // look and must be still at once.
        if (stamped) Assert.False(scene.Check(deltaTime: after));
        Assert.True(scene.Check(deltaTime: after));
    }

    [Fact]
    public void AChangeUndoneBeforeTheNextLook_StillCountsAsAChange()
    {
        using var scene = new Scene();
        scene.Check();
        scene.Check();
        var at = scene.Tile.transform.localPosition;
        scene.Tile.transform.localPosition = at + Vector3.UnitX;
        // This look makes the moved tile the remembered state, so the move back below is measured
        // against it.
        Assert.False(scene.Check());
        scene.Tile.transform.localPosition = at;

        // The picture drawn last was of the moved tile: putting it back is a change again.
        Assert.False(scene.Check());
        // Putting the tile back gives its transform a new stamp, so one more full look is due
        // before the scene can be still.
        Assert.False(scene.Check());
        Assert.True(scene.Check());
    }

    [Fact]
    public void AWindowOfAnotherSize_IsAChange()
    {
        using var scene = new Scene();
        Settle(scene);
        Assert.False(scene.Check(width: 1024));
        // A new size costs only one changed frame, unlike a moved transform, which costs two.
        Assert.True(scene.Check(width: 1024));
    }

    [Fact]
    public void ParticlesInFlight_KeepTheSceneChanging_UntilTimeStops()
    {
        using var scene = new Scene();
        scene.Burst.Play();
        scene.Check();
        for (int i = 0; i < 3; i++)
        {
            // Live particles count as a change whenever time is passing, so this fails to be still
            // even on looks where nothing else was touched.
            Assert.False(scene.Check());
            scene.Burst.Simulate(1 / 60f);
        }

        // The last Simulate moved the particles after the previous look, so this one only takes in
        // their new positions. The next finds them unmoved and, with no time passing, still.
        scene.Check(deltaTime: 0);
        Assert.True(scene.Check(deltaTime: 0));
    }

    [Fact]
    public void ForgettingWhatWasSeen_MakesTheNextLookAChange()
    {
        using var scene = new Scene();
        Settle(scene);
        // Nothing in the scene itself changes here, so the False that follows comes from the lost
        // memory alone.
        scene.Still.Forget();
        Assert.False(scene.Check());
        Assert.True(scene.Check());
    }

    /// <summary>The first look after the scene was built sees new stamps, the second looks at everything: the third is still.</summary>
    private static void Settle(Scene scene)
    {
        scene.Check();
        scene.Check();
        Assert.True(scene.Check());
    }

    private static void Apply(Scene scene, string change)
    {
        var tile = scene.Tile;
        var camera = scene.Camera;
        var light = scene.Light;
        switch (change)
        {
            // A thousandth of a unit is enough: there is no tolerance below which a move is
            // ignored.
            case "tile moved": tile.transform.localPosition += new Vector3(0, 0.001f, 0); break;
            case "holder moved": tile.transform.parent!.localPosition += Vector3.UnitZ; break;
            case "tile recoloured": tile.material.color = new ColorF(1, 0, 0); break;
            case "tile glows": tile.material.Emission = 0.5f; break;
            case "tile glossy": tile.material.Gloss = 0.5f; break;
            case "tile greyed": tile.material.Saturation = 0.2f; break;
            // The new material keeps the same colour, so what counts is that it is another
            // instance.
            case "tile given another material": tile.sharedMaterial = new Material(tile.sharedMaterial.color); break;
            case "tile disabled": tile.enabled = false; break;
            case "tile object hidden": tile.gameObject.SetActive(false); break;
            case "holder hidden": tile.transform.parent!.gameObject.SetActive(false); break;
            case "tile destroyed":
                GameObject.Destroy(tile.gameObject);
                // Destroy only queues the object; without the flush the tile would still be there
                // at the next look.
                scene.Runtime.Objects.FlushDestroys();
                break;
            case "tile reshaped": tile.Mesh = MeshKind.Sphere; break;
            case "tile resized": tile.MeshScale = new Vector3(1, 0.5f, 1); break;
            case "renderer added": new GameObject("another").AddComponent<Renderer>(); break;
            case "camera moved": camera.transform.position += Vector3.UnitX; break;
            case "camera turned": camera.transform.eulerAngles = new Vector3(50, 0, 0); break;
            case "camera field of view": camera.FieldOfView = 30; break;
            case "camera zoom": camera.Zoom = 0.9f; break;
            case "camera lens shift": camera.LensShift = new Vector2(0.1f, 0); break;
            case "camera background": camera.Background = ColorF.Black; break;
            case "light turned": light.transform.eulerAngles = new Vector3(40, 20, 0); break;
            case "light colour": light.Color = ColorF.Orange; break;
            case "light intensity": light.Intensity = 0.5f; break;
            case "light ambient": light.Ambient = 0.2f; break;
            case "light hidden": light.gameObject.SetActive(false); break;
            case "particles burst": scene.Burst.Play(); break;
            default: throw new ArgumentException(change);
        }
    }
}
