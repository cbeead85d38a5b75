using System.Numerics;

namespace Gridfall.Engine;

public enum ParticleShape : byte
{
    Cube,
    Quad,
}

/// <summary>
/// A burst of small cubes or camera-facing quads. <see cref="Play"/> emits <see cref="Count"/> particles at
/// the object's world position; each flies with its own speed within <see cref="Spread"/> degrees of the
/// object's up axis, lives <see cref="Lifetime"/> seconds and fades from <see cref="StartColor"/> to
/// <see cref="EndColor"/>. Particles live in world space, so an effect detached from its parent
/// (<see cref="Transform.SetParent"/> with null) outlives it.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = Array.Empty<Particle>();

    public int Count { get; set; } = 24;

    public float Speed { get; set; } = 2f;

    /// <summary>Half-angle of the emission cone in degrees; 180 emits in every direction.</summary>
    public float Spread { get; set; } = 180f;

    public float Lifetime { get; set; } = 0.6f;

    public float Size { get; set; } = 0.06f;

    public ColorF StartColor { get; set; } = ColorF.White;

    public ColorF EndColor { get; set; } = ColorF.Clear;

    public float Gravity { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cube;

    public bool PlayOnAwake { get; set; }

    public bool isPlaying { get; private set; }

    /// <summary>Live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, LiveCount);

    public int LiveCount { get; private set; }

    public void Play()
    {
        if (!IsAttached || !gameObject.ActiveInHierarchyState) return;
        if (_particles.Length < Count)
        {
            var store = gameObject.Runtime.Particles;
            store.Return(_particles);
            _particles = store.Rent(Count);
        }

        var origin = transform.position;
        var up = transform.up;
        LiveCount = Count;
        for (int i = 0; i < Count; i++)
        {
            // Particle scatter is cosmetic: it draws from its own stream so it never shifts the game's draws.
            var dir = RandomDirection(up, Spread, ref _scatter);
            float speed = Speed * (0.5f + 0.5f * Next01(ref _scatter));
            _particles[i] = new Particle(origin, dir * speed, 0f, Lifetime * (0.7f + 0.3f * Next01(ref _scatter)));
        }

        isPlaying = true;
    }

    public void Stop()
    {
        isPlaying = false;
        LiveCount = 0;
    }

    private uint _scatter = 0x9E3779B9u;

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds; the window host calls this before drawing.</summary>
    public void Simulate(float dt)
    {
        if (!isPlaying) return;
        int live = 0;
        for (int i = 0; i < LiveCount; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity += new Vector3(0, -Gravity * dt, 0);
            p.Position += p.Velocity * dt;
            _particles[live++] = p;
        }

        LiveCount = live;
        if (live == 0) isPlaying = false;
    }

    public ColorF ColorAt(in Particle p) => ColorF.Lerp(StartColor, EndColor, p.Age / p.Life);

    private static float Next01(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static Vector3 RandomDirection(Vector3 axis, float spreadDegrees, ref uint state)
    {
        float cosMax = MathF.Cos(Math.Clamp(spreadDegrees, 0f, 180f) * MathF.PI / 180f);
        float z = 1f - Next01(ref state) * (1f - cosMax);
        float phi = Next01(ref state) * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
        // Rotate the cone from +Y onto the axis.
        var from = Vector3.UnitY;
        var to = Vector3.Normalize(axis);
        float d = Vector3.Dot(from, to);
        if (d > 0.9999f) return local;
        if (d < -0.9999f) return new Vector3(local.X, -local.Y, local.Z);
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(d));
        return Vector3.Transform(local, q);
    }

    internal override void OnActiveChanged(bool active)
    {
        if (active && PlayOnAwake && !isPlaying) Play();
    }

    internal override void OnOwnerDestroyed()
    {
        Stop();
        gameObject.Runtime.Particles.Return(_particles);
        _particles = Array.Empty<Particle>();
    }
}

public struct Particle
{
    public Particle(Vector3 position, Vector3 velocity, float age, float life)
    {
        Position = position;
        Velocity = velocity;
        Age = age;
        Life = life;
    }

    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
}
