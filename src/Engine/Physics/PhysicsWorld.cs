namespace Gridfall.Engine;

/// <summary>
/// The physics world on Jitter2.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal void ComponentAdded(Component component)
    {
        _ = component;
    }

    internal void ObjectDestroyed(GameObject obj)
    {
        _ = obj;
    }

    internal void Step(float dt)
    {
        _ = dt;
        _ = _runtime;
        StepCount++;
    }

    public void Dispose()
    {
    }
}
