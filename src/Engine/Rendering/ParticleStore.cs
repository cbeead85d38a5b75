namespace Gridfall.Engine;

/// <summary>
/// Particle storage given back by destroyed effects, for the effects played after them: each blast of a
/// hazard is a new effect, and its burst would otherwise be a new array.
/// </summary>
internal sealed class ParticleStore
{
    private const int MaxSparePerLength = 256;

    private readonly Dictionary<int, Stack<Particle[]>> _spare = new();

    public Particle[] Rent(int length) =>
        _spare.TryGetValue(length, out var spare) && spare.Count > 0 ? spare.Pop() : new Particle[length];

    public void Return(Particle[] particles)
    {
        if (particles.Length == 0) return;
        if (!_spare.TryGetValue(particles.Length, out var spare)) _spare[particles.Length] = spare = new Stack<Particle[]>();
        if (spare.Count < MaxSparePerLength) spare.Push(particles);
    }
}
