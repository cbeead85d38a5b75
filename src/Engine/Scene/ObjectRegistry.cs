using System.Runtime.CompilerServices;
using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// Every live object of a runtime: creation order, the behaviours in creation order, the tag index,
/// activation hooks, template builds and the end-of-frame destruction queue.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly Runtime _runtime;
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _unstarted = new();
    private readonly Dictionary<string, List<GameObject>> _byTag = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<GameObject> _batch = new();
    private readonly Stack<List<GameObject>> _spareBatches = new();
    private readonly Dictionary<Type, HookMask> _hooks = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private int _stoppedUpdaters;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _restless = new();
    private long _nextRendererOrder;
    private bool _restlessUnordered;
    private readonly List<Widget> _widgets = new();
    private readonly List<ParticleEffect> _effects = new();
    private readonly List<Light> _lights = new();
    private long _stamp;
    private int _batchDepth;
    private long _nextId;
    private int _nextOrder;
    private int _dead;
    private int _live;

    internal ObjectRegistry(Runtime runtime) => _runtime = runtime;

    /// <summary>Live (not yet destroyed) objects.</summary>
    public int Count => _live;

    public IReadOnlyList<GameObject> All
    {
        get
        {
            // Only this list: the frame's own lists may be mid-iteration when a caller asks.
            if (_dead > 0) _objects.RemoveAll(static o => o.IsDestroyed);
            return _objects;
        }
    }

    internal List<Behaviour> Behaviours => _behaviours;

    /// <summary>Behaviours whose type has an every-frame hook, in creation order.</summary>
    internal List<Behaviour> Updaters => _updaters;

    /// <summary>Behaviours whose type has a physics-step hook, in creation order.</summary>
    internal List<Behaviour> FixedUpdaters => _fixedUpdaters;

    internal void UpdaterStopped() => _stoppedUpdaters++;

    /// <summary>Behaviours whose Start has not run, in creation order; <see cref="FramePhase.Behaviours"/> drains it.</summary>
    internal List<Behaviour> Unstarted => _unstarted;

    /// <summary>
    /// Counts objects becoming active in the hierarchy and behaviours waking: while it stands still, a
    /// behaviour that was waiting to start (not awake, or its object hidden) is still waiting.
    /// </summary>
    internal long Activations { get; private set; }

    /// <summary>How many behaviours at the head of <see cref="Unstarted"/> were waiting when <see cref="Activations"/> was <see cref="WaitingSeenAt"/>.</summary>
    internal int WaitingAtHead { get; set; }

    internal long WaitingSeenAt { get; set; } = -1;

    /// <summary>A behaviour that has a physics-step hook starts: it joins the physics-step list in creation order.</summary>
    internal void Started(Behaviour b)
    {
        if (!b.StepsPhysics) return;
        int at = _fixedUpdaters.Count;
        while (at > 0 && _fixedUpdaters[at - 1].Order > b.Order) at--;
        _fixedUpdaters.Insert(at, b);
    }

    /// <summary>Every renderer of a live object, in creation order, for the window host's draw.</summary>
    internal List<Renderer> Renderers => _renderers;

    /// <summary>
    /// The renderers the render system must look at this frame, in creation order: all but those it left
    /// resting, whom nothing has changed since (see <see cref="Renderer.Resting"/>). May hold destroyed ones.
    /// </summary>
    internal List<Renderer> RestlessRenderers
    {
        get
        {
            if (_restlessUnordered) _restless.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            _restlessUnordered = false;
            return _restless;
        }
    }

    /// <summary>Who set the renderers resting: another render system must look at every one again.</summary>
    internal object? RestingFor { get; set; }

    /// <summary>A resting renderer changed: it is looked at again.</summary>
    internal void Restless(Renderer r)
    {
        if (_restless.Count > 0 && _restless[^1].Order > r.Order) _restlessUnordered = true;
        _restless.Add(r);
    }

    /// <summary>Every live renderer is looked at again.</summary>
    internal void WakeAllRenderers()
    {
        foreach (var r in _renderers)
        {
            r.RestsShown = false;
            if (r.Resting) r.Wake();
        }
    }

    /// <summary>Every UI widget of a live object, in creation order, for the UI's layout and input.</summary>
    internal List<Widget> Widgets => _widgets;

    /// <summary>Every particle effect of a live object, in creation order.</summary>
    internal List<ParticleEffect> Effects => _effects;

    /// <summary>Every light of a live object, in creation order.</summary>
    internal List<Light> Lights => _lights;

    /// <summary>A number larger than every one handed out before (see <see cref="Transform.LocalStamp"/>).</summary>
    internal long NextStamp() => ++_stamp;

    /// <summary>The last stamp handed out: unchanged from one frame to the next when no transform changed.</summary>
    internal long Stamp => _stamp;

    internal long Register(GameObject obj)
    {
        _runtime.Scenes.Slices.Check();
        _objects.Add(obj);
        _live++;
        AddToTag(obj, obj.tag);
        if (_batchDepth > 0)
        {
            obj.HooksDeferred = true;
            _batch.Add(obj);
        }

        return _nextId++;
    }

    internal void ComponentAdded(GameObject obj, Component component)
    {
        if (component is Behaviour b)
        {
            b.Order = _nextOrder++;
            _behaviours.Add(b);
            var type = b.GetType();
            if (!_hooks.TryGetValue(type, out var hooks))
            {
                hooks = HookMask.Of(type);
                _hooks[type] = hooks;
            }

            if (hooks.Update) _updaters.Add(b);
            // Only started behaviours step: the list skips the thousands of hidden coins that never start.
            b.StepsPhysics = hooks.FixedUpdate;
            _unstarted.Add(b);
        }
        else if (component is Renderer r)
        {
            r.Order = _nextRendererOrder++;
            _renderers.Add(r);
            _restless.Add(r);
            r.NextOnObject = obj.transform.FirstRenderer;
            obj.transform.FirstRenderer = r;
        }
        else if (component is Widget w)
        {
            _widgets.Add(w);
        }
        else if (component is ParticleEffect e)
        {
            _effects.Add(e);
        }
        else if (component is Light l)
        {
            _lights.Add(l);
        }

        _runtime.Physics.ComponentAdded(component);
        if (obj.HooksDeferred) return;
        if (obj.ActiveInHierarchyState)
        {
            component.OnActiveChanged(true);
            if (component is Behaviour behaviour) RunActivation(behaviour);
        }
        else if (obj.activeInHierarchy)
        {
            // A bare object outside any build becomes "active" with its first component.
            RefreshActivation(obj);
        }
    }

    /// <summary>
    /// Runs <paramref name="build"/> with hooks held back, then runs them for every object it made. The runtime
    /// becomes the thread's current one, so the objects are made on it.
    /// </summary>
    public T Build<T>(Func<T> build)
    {
        int start = BeginBuild();
        T result;
        try
        {
            result = build();
        }
        finally
        {
            _batchDepth--;
        }

        EndBuild(start);
        return result;
    }

    // Instantiating is the one build that runs thousands of times in a frame (a large arena's tiles), so it
    // takes the same steps as Build without a closure per call.
    internal GameObject Instantiate(Template template, Vector3? position, Quaternion? rotation)
    {
        int start = BeginBuild();
        GameObject root;
        try
        {
            root = template.Build();
            if (position is { } p) root.transform.position = p;
            if (rotation is { } r) root.transform.rotation = r;
        }
        finally
        {
            _batchDepth--;
        }

        EndBuild(start);
        return root;
    }

    private int BeginBuild()
    {
        _runtime.MakeCurrent();
        _batchDepth++;
        return _batch.Count;
    }

    private void EndBuild(int start)
    {
        if (_batchDepth == 0) FlushBatch(start);
    }

    private void FlushBatch(int start)
    {
        // Copy out: hooks may build more objects (each nested flush takes a list of its own).
        var built = _spareBatches.Count > 0 ? _spareBatches.Pop() : new List<GameObject>();
        for (int i = start; i < _batch.Count; i++) built.Add(_batch[i]);
        _batch.RemoveRange(start, _batch.Count - start);
        foreach (var obj in built) obj.HooksDeferred = false;
        var slices = _runtime.Scenes.Slices;
        foreach (var obj in built)
        {
            if (!obj.IsDestroyed && !obj.ActiveInHierarchyState && obj.activeInHierarchy) SetActiveState(obj, true);
            slices.Check();
        }

        built.Clear();
        _spareBatches.Push(built);
    }

    internal void RefreshActivation(GameObject root)
    {
        if (root.HooksDeferred || root.IsDestroyed) return;
        Walk(root, root.activeInHierarchy);
    }

    private void Walk(GameObject obj, bool active)
    {
        if (obj.IsDestroyed || obj.HooksDeferred) return;
        if (obj.ActiveInHierarchyState != active) SetActiveState(obj, active);
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            Walk(child, active && child.activeSelf);
        }
    }

    // Counts are taken before the hooks run: a component added by a hook runs its own activation.
    private void SetActiveState(GameObject obj, bool active)
    {
        obj.ActiveInHierarchyState = active;
        if (active) Activations++;
        var components = obj.ComponentList;
        int count = components.Count;
        for (int i = 0; i < count; i++) components[i].OnActiveChanged(active);
        for (int i = 0; i < count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            // A hook that flips the object back ends this pass; the flip ran its own hooks.
            if (obj.ActiveInHierarchyState != active || obj.IsDestroyed) break;
            if (active)
            {
                RunActivation(b);
            }
            else
            {
                _runtime.Scheduler.StopAll(b, includeDelayedCalls: false);
                RunDeactivation(b);
            }
        }
    }

    private void RunActivation(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Activations++;
            _runtime.Call(b, static x => x.Awake(), "Awake");
            if (!b.gameObject.ActiveInHierarchyState || b.gameObject.IsDestroyed) return;
        }

        if (b.Enabled) return;
        b.Enabled = true;
        _runtime.Call(b, static x => x.OnEnable(), "OnEnable");
    }

    private void RunDeactivation(Behaviour b)
    {
        if (!b.Enabled) return;
        b.Enabled = false;
        _runtime.Call(b, static x => x.OnDisable(), "OnDisable");
    }

    internal void RequestDestroy(GameObject obj)
    {
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>End of frame: destructions in request order.</summary>
    internal void FlushDestroys()
    {
        // Destroying can request more destructions (OnDestroy hooks); those run in this same flush.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        // Dropping the dead walks every list, one scattered object at a time; on a 99 × 99 arena that is
        // milliseconds. So the lists keep their dead (every reader skips them) until a quarter is dead.
        if (_dead > 64 && _dead * 4 > _objects.Count) Compact();
        else if (_stoppedUpdaters > 64 && _stoppedUpdaters * 4 > _updaters.Count) DropStoppedUpdaters();
    }

    /// <summary>Destroys every object now, as a scene unload does.</summary>
    /// <remarks>Compiled fully at once: its first run is a whole arena's unload, too late for tiering to help.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DestroyAll()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var obj = _objects[i];
            if (obj.transform.parent is null) DestroyNow(obj);
        }

        for (int i = 0; i < _objects.Count; i++) DestroyNow(_objects[i]);
        _destroyQueue.Clear();
        // Everything is dead now, even what the hooks made on the way, so the lists empty without a look at
        // each of the scattered objects. Those never started (the hidden coins) go too: they would only go at
        // the next start scan, and held here they would keep the unloaded scene reachable while the next one
        // is built.
        _objects.Clear();
        _behaviours.Clear();
        _unstarted.Clear();
        _updaters.Clear();
        _fixedUpdaters.Clear();
        _renderers.Clear();
        _restless.Clear();
        _widgets.Clear();
        _effects.Clear();
        _lights.Clear();
        _restlessUnordered = false;
        _stoppedUpdaters = 0;
        _dead = 0;
        WaitingAtHead = 0;
        WaitingSeenAt = -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first, so a parent's OnDestroy sees them already gone, as its own removal implies.
        var children = obj.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].gameObject);

        var components = obj.ComponentList;
        int count = components.Count;
        bool wasActive = obj.ActiveInHierarchyState;
        obj.ActiveInHierarchyState = false;
        if (wasActive)
        {
            for (int i = 0; i < count; i++) components[i].OnActiveChanged(false);
        }

        for (int i = 0; i < count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            _runtime.Scheduler.StopAll(b, includeDelayedCalls: true);
            RunDeactivation(b);
        }

        for (int i = 0; i < count; i++)
        {
            if (components[i] is Behaviour { Awoken: true } b) _runtime.Call(b, static x => x.OnDestroy(), "OnDestroy");
        }

        // Work begun by the hooks above (a sequence or delayed call started in OnDisable or OnDestroy) ends too.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            _runtime.Scheduler.StopAll(b, includeDelayedCalls: true);
            _runtime.Scheduler.GiveBack(b);
        }

        for (int i = 0; i < components.Count; i++) components[i].OnOwnerDestroyed();
        _runtime.Physics.ObjectDestroyed(obj);
        obj.IsDestroyed = true;
        RemoveFromTag(obj);
        obj.transform.DetachFromParent();
        _dead++;
        _live--;
        _runtime.Scenes.Slices.Check();
    }

    private void DropStoppedUpdaters()
    {
        _updaters.RemoveAll(static b => !b.Ticks || b.Owner.IsDestroyed);
        _stoppedUpdaters = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Compact()
    {
        _objects.RemoveAll(static o => o.IsDestroyed);
        _behaviours.RemoveAll(static b => b.Owner.IsDestroyed);
        _fixedUpdaters.RemoveAll(static b => b.Owner.IsDestroyed);
        DropStoppedUpdaters();
        _renderers.RemoveAll(static r => r.gameObject.IsDestroyed);
        _restless.RemoveAll(static r => r.gameObject.IsDestroyed);
        _widgets.RemoveAll(static w => w.gameObject.IsDestroyed);
        _effects.RemoveAll(static e => e.gameObject.IsDestroyed);
        _lights.RemoveAll(static l => l.gameObject.IsDestroyed);
        _dead = 0;
    }

    internal void Retag(GameObject obj, string oldTag)
    {
        if (obj.IsDestroyed) return;
        RemoveFromTag(obj, oldTag);
        AddToTag(obj, obj.tag);
    }

    internal GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        GameObject? best = null;
        foreach (var obj in list)
        {
            if (obj.activeInHierarchy && (best is null || obj.Id < best.Id)) best = obj;
        }

        return best;
    }

    private void AddToTag(GameObject obj, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = new List<GameObject>();
            _byTag[tag] = list;
        }

        obj.TagSlot = list.Count;
        list.Add(obj);
    }

    private void RemoveFromTag(GameObject obj, string? tag = null)
    {
        if (obj.TagSlot < 0 || !_byTag.TryGetValue(tag ?? obj.tag, out var list)) return;
        // Swap-remove keeps retagging O(1); lookups pick the lowest id, so order is not needed.
        int slot = obj.TagSlot;
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            list[slot].TagSlot = slot;
        }

        list.RemoveAt(last);
        obj.TagSlot = -1;
    }
}
