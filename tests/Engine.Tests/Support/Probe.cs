/*
 * Lets a test watch and steer a behaviour's life. Each hook first counts or journals its call and
 * then runs the matching action, so whatever an action sets off is journalled after the hook that
 * caused it.
 */
namespace Gridfall.Engine.Tests;

/// <summary>
/// A behaviour that writes every hook it receives to a journal as "name.Hook@frame", and runs an
/// optional action in each.
/// </summary>
internal sealed class Probe : Behaviour
{
    public List<string>? Journal { get; set; }

    /// <summary>Also journal Update and FixedUpdate (off by default: they fire every frame).</summary>
    public bool JournalEveryFrame { get; set; }

    public Action<Probe>? OnAwake { get; set; }

    public Action<Probe>? OnEnabled { get; set; }

    public Action<Probe>? OnStart { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnFixedUpdate { get; set; }

    public Action<Probe>? OnDisabled { get; set; }

    public Action<Probe>? OnDestroyed { get; set; }

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    /// <summary>
    /// A probe named "a" that wakes in frame 3 adds "a.Awake@3". With no journal nothing is added,
    /// but the actions still run.
    /// </summary>
    public void Note(string what) => Journal?.Add($"{name}.{what}@{Time.frameCount}");

    protected internal override void Awake()
    {
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        Note("OnEnable");
        OnEnabled?.Invoke(this);
    }

    protected internal override void Start()
    {
        Note("Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        // Counted before the journal check, so a test can rely on the number of updates while
        // JournalEveryFrame is off.
        Updates++;
        if (JournalEveryFrame) Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        // Counted apart from Updates, because a frame can run several physics steps or none.
        FixedUpdates++;
        if (JournalEveryFrame) Note("FixedUpdate");
        OnFixedUpdate?.Invoke(this);
    }

    protected internal override void OnDisable()
    {
        Note("OnDisable");
        OnDisabled?.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        Note("OnDestroy");
        OnDestroyed?.Invoke(this);
    }
}
