namespace Gridfall.Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Components are created by
/// <see cref="GameObject.AddComponent{T}"/> and live as long as their object.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public string name => gameObject.name;

    internal bool IsAttached => _gameObject is not null;

    /// <summary>The owner without the attachment check, for the runtime's every-frame loops (components there are attached).</summary>
    internal GameObject Owner => _gameObject!;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Called by the runtime when the owner's active-in-hierarchy state changes.</summary>
    internal virtual void OnActiveChanged(bool active)
    {
    }

    /// <summary>Called by the runtime when the owner is destroyed, after the behaviours' hooks.</summary>
    internal virtual void OnOwnerDestroyed()
    {
    }
}

public static class AliveExtensions
{
    /// <summary>False for null and for destroyed objects: the one way the game tests "missing".</summary>
    public static bool IsAlive(this GameObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>False for null and for components whose object is destroyed.</summary>
    public static bool IsAlive(this Component? component) =>
        component is not null && component.IsAttached && !component.gameObject.IsDestroyed;
}
