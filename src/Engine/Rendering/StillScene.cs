using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// Tells whether the 3D picture of this frame would be the last frame's: no transform changed anywhere (one
/// stamp the whole runtime shares), and every renderer, light, particle effect and the main camera draws as it
/// did, in a window of the same size. A paused game or a still backdrop then shows its last picture again
/// instead of drawing it. Anything it cannot vouch for counts as a change.
/// </summary>
internal sealed class StillScene
{
    private readonly List<RendererState> _renderers = new();
    private readonly List<LightState> _lights = new();
    private readonly List<EffectState> _effects = new();
    private readonly List<ParticleState> _particles = new();
    private CameraState _camera;
    private long _stamp = -1;
    private long _looks = -1;
    private bool _known;

    /// <summary>
    /// Takes in the scene as this frame will draw it and says whether it draws exactly as the frame before.
    /// Call it once a frame, before the draw; <paramref name="deltaTime"/> is what the particles will advance by.
    /// </summary>
    public bool Check(Runtime runtime, Camera? camera, int width, int height, float deltaTime)
    {
        long stamp = runtime.Objects.Stamp;
        long looks = Material.LookChanges;
        if (stamp != _stamp || looks != _looks)
        {
            // Something moved or a material changed (tiles fading while nothing moves, as a new game starts):
            // while things keep changing the rest is not worth looking at, but the next frame must compare with
            // this one, not with an older picture.
            _stamp = stamp;
            _looks = looks;
            _known = false;
            return false;
        }

        bool same = _known;
        same &= Take(_camera, CameraState.Of(camera, width, height), out _camera);
        same &= TakeRenderers(runtime.Objects.Renderers);
        same &= TakeLights(runtime.Objects.Lights);
        same &= TakeEffects(runtime.Objects.Effects, deltaTime);
        _known = true;
        return same;
    }

    /// <summary>Forgets what was seen: the next check counts as a change.</summary>
    public void Forget() => _known = false;

    /// <summary>Forgets what was seen and lets go of the objects it was seen on (their scene is gone).</summary>
    public void Clear()
    {
        _known = false;
        _renderers.Clear();
        _lights.Clear();
        _effects.Clear();
        _camera = default;
    }

    private bool TakeRenderers(List<Renderer> renderers)
    {
        bool same = Resize(_renderers, renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.sharedMaterial;
            var state = new RendererState(r, r.IsVisible && !r.gameObject.IsDestroyed, r.Mesh, r.MeshScale, material, material.ShownColor, material.Emission, material.Gloss);
            same &= Put(_renderers, i, state);
        }

        return same;
    }

    private bool TakeLights(List<Light> lights)
    {
        bool same = Resize(_lights, lights.Count);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            same &= Put(_lights, i, new LightState(l, l.gameObject.ActiveInHierarchyState && !l.gameObject.IsDestroyed, l.Color, l.Intensity, l.Ambient));
        }

        return same;
    }

    private bool TakeEffects(List<ParticleEffect> effects, float deltaTime)
    {
        bool same = Resize(_effects, effects.Count);
        int particles = 0;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            bool shown = e.IsAttached && !e.gameObject.IsDestroyed && e.gameObject.ActiveInHierarchyState;
            // Particles that will move this frame are a change; frozen ones are compared one by one.
            if (shown && e.isPlaying && deltaTime > 0) same = false;
            same &= Put(_effects, i, new EffectState(e, shown, e.isPlaying, e.LiveCount, e.Size, e.Shape, e.StartColor, e.EndColor));
            if (!shown) continue;
            foreach (var p in e.Particles)
            {
                var state = new ParticleState(p.Position, p.Age, p.Life);
                if (particles < _particles.Count) same &= Put(_particles, particles, state);
                else
                {
                    _particles.Add(state);
                    same = false;
                }

                particles++;
            }
        }

        if (particles != _particles.Count)
        {
            _particles.RemoveRange(particles, _particles.Count - particles);
            same = false;
        }

        return same;
    }

    private static bool Resize<T>(List<T> seen, int count)
    {
        if (seen.Count == count) return true;
        if (seen.Count > count) seen.RemoveRange(count, seen.Count - count);
        else
        {
            while (seen.Count < count) seen.Add(default!);
        }

        return false;
    }

    private static bool Put<T>(List<T> seen, int index, T state) where T : struct, IEquatable<T>
    {
        if (seen[index].Equals(state)) return true;
        seen[index] = state;
        return false;
    }

    private static bool Take<T>(T seen, T now, out T kept) where T : struct, IEquatable<T>
    {
        kept = now;
        return seen.Equals(now);
    }

    private readonly record struct RendererState(Renderer Renderer, bool Shown, MeshKind Mesh, Vector3 MeshScale, Material Material, ColorF Color, float Emission, float Gloss);

    private readonly record struct LightState(Light Light, bool Shown, ColorF Color, float Intensity, float Ambient);

    private readonly record struct EffectState(ParticleEffect Effect, bool Shown, bool Playing, int Live, float Size, ParticleShape Shape, ColorF Start, ColorF End);

    private readonly record struct ParticleState(Vector3 Position, float Age, float Life);

    private readonly record struct CameraState(Camera? Camera, int Width, int Height, float FieldOfView, float Zoom, Vector2 LensShift, float Near, float Far, ColorF Background)
    {
        public static CameraState Of(Camera? c, int width, int height) =>
            c is null
                ? new CameraState(null, width, height, 0, 0, default, 0, 0, default)
                : new CameraState(c, width, height, c.FieldOfView, c.Zoom, c.LensShift, c.Near, c.Far, c.Background);
    }
}
