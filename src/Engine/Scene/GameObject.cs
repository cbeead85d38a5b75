using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// A scene object: a name, one tag, an active flag, a transform with parent and children, and components.
/// </summary>
/// <remarks>
/// Active in hierarchy = the object's own flag and every ancestor's. Hooks run on changes of that state:
/// creation (<c>Awake</c>) the first time the object is active in the hierarchy, activation (<c>OnEnable</c>)
/// every time it becomes so, deactivation (<c>OnDisable</c>) when it stops being so. Destruction takes effect
/// at the end of the frame; until then the object is still alive.
/// </remarks>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private string _tag = Tags.Untagged;
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Runtime = Engine.Runtime.Require();
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        Id = Runtime.Objects.Register(this);
    }

    public string name { get; set; }

    public Transform transform { get; }

    /// <summary>Creation order; stable within a runtime.</summary>
    public long Id { get; }

    internal Runtime Runtime { get; }

    internal int TagSlot { get; set; } = -1;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>Whether the object's hooks have seen it active (creation has run for its behaviours).</summary>
    internal bool ActiveInHierarchyState { get; set; }

    /// <summary>Hooks of objects built by a template or scene wait until the whole tree is built.</summary>
    internal bool HooksDeferred { get; set; }

    public ReadOnlyListView<Component> Components => new(_components);

    internal List<Component> ComponentList => _components;

    public string tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            Runtime.Objects.Retag(this, old);
        }
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeSelf && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);

    public bool CompareTag(string t) => _tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Runtime.Objects.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        Runtime.Objects.ComponentAdded(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t) return t;
        }

        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }

        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t) into.Add(t);
        }
    }

    /// <summary>First active object with the tag, in creation order; null when there is none.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Runtime.Require().Objects.FindWithTag(tag);

    public static GameObject Instantiate(Template template) => Engine.Runtime.Require().Objects.Instantiate(template, null, null);

    /// <summary>Builds the template with its root at <paramref name="position"/>, keeping the rotation the recipe gives it.</summary>
    public static GameObject Instantiate(Template template, Vector3 position) =>
        Engine.Runtime.Require().Objects.Instantiate(template, position, null);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        Engine.Runtime.Require().Objects.Instantiate(template, position, rotation);

    /// <summary>Requests destruction at the end of the frame; the caller's handler runs on.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj.IsAlive()) obj!.Runtime.Objects.RequestDestroy(obj);
    }

    /// <summary>Requests destruction after <paramref name="seconds"/> of scaled time.</summary>
    public static void Destroy(GameObject? obj, float seconds)
    {
        if (obj.IsAlive()) obj!.Runtime.Scheduler.DestroyLater(obj, seconds);
    }

    internal void OnParentChanged() => Runtime.Objects.RefreshActivation(this);

    public override string ToString() => name;
}

/// <summary>Tags the engine itself knows.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}
