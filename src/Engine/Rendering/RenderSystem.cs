using System.Numerics;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// Draws the 3D scene from the main camera: opaque renderers in per-mesh batches (one set per
/// <see cref="RenderGroup"/>: the world's, and one for each subtree that moves as one), then see-through
/// renderers from back to front in one <see cref="TransparentBatch"/>, then particles. Needs an open raylib window.
/// </summary>
/// <remarks>
/// The engine's world is left-handed (looking along +Z with +Y up, +X is to the right), raylib's is
/// right-handed; the view is mirrored on X so the scene reads as the game lays it out, and since a
/// mirror turns every outward face clockwise on screen, the 3D pass culls front-wound triangles.
/// A frame allocates nothing once its batches have grown to the scene.
/// </remarks>
public sealed unsafe partial class RenderSystem : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Vector3 DefaultLightForward = Vector3.Normalize(new Vector3(0.3f, -1f, 0.6f));

    private readonly LitShader _shader;
    private readonly LitShader _glossy;
    private readonly RenderGroup _world = new();
    private readonly List<RenderGroup> _anchored = new();
    private readonly Stack<RenderGroup> _spareGroups = new();
    private readonly ParticleRenderer _particles = new();
    private readonly HeldView _held = new();
    private int _liveDraws;
    private readonly StillScene _still = new();
    private readonly PictureCopy _shown = new();
    private (int W, int H)? _settled;
    private (int W, int H) _heldSize;
    private bool _unchanged;

    public RenderSystem()
    {
        _shader = new LitShader();
        _glossy = new LitShader(glossy: true);
    }

    /// <summary>Show the 3D picture of a scene that did not change again instead of drawing it (see <see cref="Settle"/>).</summary>
    public bool ReuseStillPictures { get; init; } = true;

    /// <summary>
    /// Hand the opaque scene to the driver before the rest of the frame is set up (see <see cref="GlFlush"/>):
    /// a frame that runs as fast as it can ends sooner; a paced one wakes the rasteriser's threads once less.
    /// </summary>
    public bool FlushOpaqueEarly { get; set; } = true;

    /// <summary>Triangles sent in the last frame (after hidden faces were dropped).</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Objects drawn in the last frame: batched, see-through and particles.</summary>
    public int ObjectsDrawn { get; private set; }

    /// <summary>
    /// Draws the scene into the current frame, clearing it to the camera's background; while the camera
    /// holds its view, the picture it held instead.
    /// </summary>
    public void Draw(Runtime runtime, int width, int height) => Draw(runtime, width, height, whole: true);

    /// <summary>
    /// As <see cref="Draw(Runtime, int, int)"/>; <paramref name="whole"/> false says only part of the frame is
    /// drawn (a scissor is set), so the scene's own kept picture is neither shown nor taken.
    /// </summary>
    public void Draw(Runtime runtime, int width, int height, bool whole)
    {
        if (_settled != (width, height)) Settle(runtime, width, height);
        _settled = null;
        var camera = Camera.main;
        if (camera is { HoldView: true } && width > 0 && height > 0)
        {
            _shown.Drop();
            if (!_held.IsTaken)
            {
                _held.BeginTake(width, height);
                DrawLive(runtime, camera, width, height);
                _held.EndTake();
            }

            _held.Show(width, height);
            return;
        }

        _held.Drop();
        // The second live frame readies the held picture's textures and blur, so the first game over runs smooth.
        if (_liveDraws < 2 && ++_liveDraws == 2 && width > 0 && height > 0) _held.Prepare(width, height);
        if (!whole) _shown.Drop();
        if (_unchanged && _shown.IsTaken)
        {
            _shown.Show();
            return;
        }

        DrawLive(runtime, camera, width, height);
        // A scene that stood still for a frame is kept, in case it stays so.
        if (_unchanged && whole) _shown.Take();
        else _shown.Drop();
    }

    /// <summary>
    /// Looks at the scene before this frame's <see cref="Draw"/> at this size, and says whether the 3D picture it
    /// draws will be the last frame's: nothing in the scene changed, or the camera holds a picture already taken.
    /// </summary>
    public bool Settle(Runtime runtime, int width, int height)
    {
        var camera = Camera.main;
        bool holding = camera is { HoldView: true } && width > 0 && height > 0;
        if (holding) _still.Forget();
        _unchanged = holding ? _held.IsTaken && _heldSize == (width, height) : _still.Check(runtime, camera, width, height, runtime.Clock.DeltaTime);
        _unchanged &= ReuseStillPictures;
        if (holding) _heldSize = (width, height);
        _settled = (width, height);
        return _unchanged;
    }

    private void DrawLive(Runtime runtime, Camera? camera, int width, int height)
    {
        SetView(camera, width, height);
        Sync(runtime);
        if (camera is null || width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            TrianglesDrawn = 0;
            return;
        }

        GlClear.All(ToColor(camera.Background));
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        var up = camera.transform.up;
        CollectParticles(runtime, camera.transform.right, up, -forward);
        SortTransparent(eye, forward);

        Begin3D(camera, eye, forward, up, width / (float)height);
        SetLight(runtime);
        _glossy.SetEye(eye);
        foreach (var shader in (ReadOnlySpan<LitShader>)[_shader, _glossy])
        {
            shader.SetColor(ColorF.White);
            shader.SetEmission(0);
            shader.SetGloss(0);
        }

        // Every opaque vertex has alpha 1, so blending would give the source colour exactly; without it the
        // rasteriser neither reads the frame nor blends for the largest share of the picture's pixels.
        Rlgl.DisableColorBlend();
        _world.Draw(_shader, _glossy);
        int triangles = _world.TriangleCount;
        foreach (var group in _anchored)
        {
            group.Draw(_shader, _glossy);
            triangles += group.TriangleCount;
        }

        Rlgl.EnableColorBlend();

        // The opaque scene is filled while the rest of the frame is set up.
        if (FlushOpaqueEarly) GlFlush.Now();
        Rlgl.DisableDepthMask();
        triangles += DrawTransparent();
        _shader.SetColor(ColorF.White);
        _shader.SetEmission(0);
        _particles.Draw(_shader.Material);
        Rlgl.EnableDepthMask();
        End3D();
        TrianglesDrawn = triangles;
    }

    private void Begin3D(Camera camera, Vector3 eye, Vector3 forward, Vector3 up, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var projection = camera.Projection(aspect);
        MultiplyMatrix(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        MultiplyMatrix(ViewOf(eye, forward, up));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
    }

    private static void End3D()
    {
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>Where <paramref name="world"/> shows in a window of the given size (pixels, y down); null behind the camera.</summary>
    public static Vector2? WorldToScreen(Camera camera, Vector3 world, int width, int height) =>
        WorldToScreen(camera, camera.transform.position, world, width, height);

    /// <summary>Where <paramref name="world"/> would show with the camera standing at <paramref name="eye"/> in its own pose.</summary>
    public static Vector2? WorldToScreen(Camera camera, Vector3 eye, Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ClipOf(camera, eye, width / height));
        if (clip.W <= 1e-6f) return null;
        return new Vector2((clip.X / clip.W + 1) * 0.5f * width, (1 - clip.Y / clip.W) * 0.5f * height);
    }

    /// <summary>What takes the world to clip coordinates in the 3D pass, the camera standing at <paramref name="eye"/> in its own pose.</summary>
    internal static Matrix4x4 ClipOf(Camera camera, Vector3 eye, float aspect)
    {
        var t = camera.transform;
        return ViewOf(eye, t.forward, t.up) * camera.Projection(aspect);
    }

    internal static Matrix4x4 ViewOf(Vector3 eye, Vector3 forward, Vector3 up) =>
        Matrix4x4.CreateLookAt(eye, eye + forward, up) * Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>An OpenGL perspective projection (depth to [−1, 1]) as a row-vector matrix.</summary>
    internal static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    // A row-vector System.Numerics matrix lies in memory exactly as OpenGL's column-major floats.
    private static void MultiplyMatrix(Matrix4x4 m) => Rlgl.MultMatrixf((float*)&m);

    private void SetLight(Runtime runtime)
    {
        Light? light = null;
        var lights = runtime.Objects.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].gameObject.ActiveInHierarchyState && !lights[i].gameObject.IsDestroyed)
            {
                light = lights[i];
                break;
            }
        }

        var forward = light?.transform.forward ?? DefaultLightForward;
        var color = light?.Color ?? ColorF.White;
        float intensity = light?.Intensity ?? 0.75f;
        float ambient = light?.Ambient ?? 0.4f;
        var lightColor = new Vector3(color.R, color.G, color.B) * intensity;
        _shader.SetLight(-forward, lightColor, ambient);
        _glossy.SetLight(-forward, lightColor, ambient);
    }

    private void CollectParticles(Runtime runtime, Vector3 right, Vector3 up, Vector3 towardsCamera)
    {
        _particles.Begin();
        var effects = runtime.Objects.Effects;
        float dt = runtime.Clock.DeltaTime;
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (!effect.IsAttached || effect.gameObject.IsDestroyed || !effect.gameObject.ActiveInHierarchyState) continue;
            effect.Simulate(dt);
            if (effect.LiveCount > 0) _particles.Add(effect, right, up, towardsCamera, _view);
        }
    }

    internal static Raylib_cs.Color ToColor(ColorF c) => new(GpuMesh.Channel(c.R), GpuMesh.Channel(c.G), GpuMesh.Channel(c.B), GpuMesh.Channel(c.A));

    /// <summary>
    /// A scene unload is about to destroy every renderer: their places in the batches go back in one sweep per
    /// batch, so each renderer's own release finds nothing left to do.
    /// </summary>
    internal void SceneUnloading()
    {
        _world.FreeAll();
        foreach (var group in _anchored) group.FreeAll();
    }

    /// <summary>The scene was unloaded: nothing seen of it is kept (a new scene never matches the last picture anyway).</summary>
    internal void SceneUnloaded() => _still.Clear();

    /// <summary>
    /// A new scene is built (in a load cut into slices): its renderers get their slots and vertices now, as the
    /// first frame's sync would give them, so that frame syncs only what its first-frame hooks change.
    /// </summary>
    internal void SceneBuilt(Runtime runtime, int width, int height)
    {
        SetView(Camera.main, width, height);
        Sync(runtime);
    }

    public void Dispose()
    {
        _world.Dispose();
        foreach (var group in _anchored) group.Dispose();
        foreach (var group in _spareGroups) group.Dispose();
        _transparentBatch.Dispose();
        _particles.Dispose();
        _held.Dispose();
        _shown.Dispose();
        _shader.Dispose();
        _glossy.Dispose();
    }
}
