using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// Base of everything that acts. Hooks, in the order the runtime calls them (the frame's phases are on
/// <see cref="Runtime"/>):
/// <list type="number">
/// <item><see cref="Awake"/>: once, the first time the object is active in the hierarchy (at once for an
/// object created active, at its first showing for one created hidden; after the whole tree of a template
/// or scene is built).</item>
/// <item><see cref="OnEnable"/>: right after Awake, and on each re-activation.</item>
/// <item><see cref="Start"/>: once, in <see cref="FramePhase.Behaviours"/> before the first <see cref="Update"/>.
/// Objects created during that phase start in the next frame.</item>
/// <item><see cref="FixedUpdate"/> every physics step (<see cref="FramePhase.Physics"/>), <see cref="Update"/>
/// every frame (<see cref="FramePhase.Behaviours"/>), in creation order.</item>
/// <item>Contacts: <see cref="OnCollisionEnter"/>, <see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/>
/// (once per physics step while overlapping), after each step.</item>
/// <item><see cref="OnDisable"/> on deactivation (which also ends the behaviour's sequences), and
/// <see cref="OnDestroy"/> in the <see cref="FramePhase.EndOfFrame"/> of the frame in which destruction was
/// requested.</item>
/// </list>
/// OnEnable and OnDisable come in pairs: a behaviour whose object is hidden before its OnEnable ran gets no
/// OnDisable. FixedUpdate, like Update, waits for Start.
/// An exception thrown by a hook is logged with the object's name and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Its sequences and delayed calls that have not ended; made at the first one (see <see cref="Scheduler.Rent"/>).</summary>
    internal List<Scheduled>? Running { get; set; }

    internal bool Awoken { get; set; }

    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool Enabled { get; set; }

    internal bool Started { get; set; }

    internal int Order { get; set; }

    /// <summary>Its type has a physics-step hook: it joins the registry's physics-step list once started.</summary>
    internal bool StepsPhysics { get; set; }

    /// <summary>Still on the every-frame list; see <see cref="StopUpdates"/>.</summary>
    internal bool Ticks { get; set; } = true;

    /// <summary>
    /// Takes this behaviour off the every-frame list for good: <see cref="Update"/> is not called again.
    /// For behaviours whose every-frame hook has nothing to do on this object (so a large arena's tiles
    /// cost the frame nothing).
    /// </summary>
    protected void StopUpdates()
    {
        if (!Ticks) return;
        Ticks = false;
        Owner.Runtime.Objects.UpdaterStopped();
    }

    /// <summary>Once, the first time the object is active in the hierarchy, before <see cref="OnEnable"/>; the full order is on <see cref="Behaviour"/>.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Right after <see cref="Awake"/>, and each time the object is active again; paired with <see cref="OnDisable"/>.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, in <see cref="FramePhase.Behaviours"/> before the first <see cref="Update"/> (the next frame for an object made in that phase).</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame in <see cref="FramePhase.Behaviours"/>, after <see cref="Start"/>, in creation order.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every 0.02 s physics step in <see cref="FramePhase.Physics"/>, before the world steps, once started.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>After the physics step in which a collider of this object and <paramref name="other"/>, neither a trigger, begin touching.</summary>
    protected internal virtual void OnCollisionEnter(Collider other) { }

    /// <summary>After the physics step in which a collider of this object and <paramref name="other"/>, one a trigger, begin to overlap.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>After each later physics step in which that trigger pair still overlaps (not the step of <see cref="OnTriggerEnter"/>).</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>When the object stops being active in the hierarchy (deactivated or destroyed), if <see cref="OnEnable"/> ran; its sequences end too.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>In <see cref="FramePhase.EndOfFrame"/> of the frame in which destruction was requested.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a sequence owned by this behaviour. It runs at once, inside this call, up to its first wait;
    /// it ends when its steps are done, when it is stopped, or when this behaviour's object is deactivated
    /// or destroyed.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => gameObject.Runtime.Scheduler.Start(this, routine);

    /// <summary>Ends a sequence and disposes its iterator. Stopping an ended sequence does nothing.</summary>
    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => gameObject.Runtime.Scheduler.StopAll(this, includeDelayedCalls: false);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of scaled time, unless this object is destroyed first.</summary>
    public void Invoke(Action action, float seconds) => gameObject.Runtime.Scheduler.Invoke(this, action, seconds);

    public static GameObject Instantiate(Template template) => GameObject.Instantiate(template);

    public static GameObject Instantiate(Template template, Vector3 position) => GameObject.Instantiate(template, position);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        GameObject.Instantiate(template, position, rotation);

    public static void Destroy(GameObject? obj) => GameObject.Destroy(obj);

    public static void Destroy(GameObject? obj, float seconds) => GameObject.Destroy(obj, seconds);
}
