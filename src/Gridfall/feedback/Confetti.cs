/*
 * Scatters short-lived panels when enabled, moves them each frame and destroys them when their
 * time is up or the widget is disabled. The list of pieces is the only running state: while it is
 * empty, Update does nothing.
 */
namespace Gridfall;

/// <summary>
/// A burst of small coloured cards from its widget's centre each time it is shown: they fly out, fall and
/// fade over about a second and a half of real time. Its own scatter, so the game's random draws are untouched.
/// </summary>
public sealed class Confetti : Behaviour
{
    public const int Count = 36;
    public const float Life = 1.6f;

    private static readonly ColorF[] Colors = [Palette.Coin, Palette.Beam, Palette.Leaf, Palette.Accent, Palette.Text];
    private readonly List<(Panel Piece, Vector2 Velocity, float Spin)> _pieces = new();
    /// <summary>
    /// Must not be zero, since shifts and XORs would then yield zero forever. It carries over
    /// between bursts, so they differ.
    /// </summary>
    private uint _scatter = 0x9E3779B9u;
    private float _age;

    protected override void OnEnable()
    {
        _age = 0;
        Clear();
        for (int i = 0; i < Count; i++)
        {
            // Angles run from 1.05π to 1.95π, where the sine is negative. Positive y is down here,
            // as the pull in Update shows, so cards start upwards.
            float angle = MathF.PI * (1.05f + 0.9f * Next());
            float speed = 260f + 320f * Next();
            var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            var piece = UiKit.Node<Panel>("confetti", gameObject, Anchor.Center, Vector2.Zero, new Vector2(10 + 8 * Next(), 6 + 6 * Next()));
            piece.Color = Colors[i % Colors.Length];
            piece.Roundness = 0.3f;
            _pieces.Add((piece, velocity, 0.6f + Next()));
        }
    }

    protected override void OnDisable() => Clear();

    protected override void Update()
    {
        if (_pieces.Count == 0) return;
        float dt = Time.unscaledDeltaTime;
        _age += dt;
        // Full until 0.96 s, half at 1.28 s, zero at 1.6 s.
        float fade = Math.Clamp(1f - (_age - Life * 0.6f) / (Life * 0.4f), 0f, 1f);
        for (int i = 0; i < _pieces.Count; i++)
        {
            var (piece, velocity, spin) = _pieces[i];
            velocity += new Vector2(0, 620f) * dt;
            velocity *= 1f - 1.2f * dt;
            piece.Offset += velocity * dt;
            // Narrowing between full and a fifth of the width looks like a card turning.
            piece.transform.localScale = new Vector3(MathF.Abs(MathF.Cos(_age * spin * 6f)) * 0.8f + 0.2f, 1, 1);
            piece.Color = piece.Color with { A = fade };
            _pieces[i] = (piece, velocity, spin);
        }

        if (_age >= Life) Clear();
    }

    private void Clear()
    {
        foreach (var (piece, _, _) in _pieces)
        {
            if (piece.IsAlive()) Destroy(piece.gameObject);
        }

        _pieces.Clear();
    }

    private float Next()
    {
        _scatter ^= _scatter << 13;
        _scatter ^= _scatter >> 17;
        _scatter ^= _scatter << 5;
        // The low 24 bits over 2^24 give a value from 0 up to, but not including, 1.
        return (_scatter & 0xFFFFFF) / (float)0x1000000;
    }
}
