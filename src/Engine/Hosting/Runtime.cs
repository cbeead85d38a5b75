namespace Gridfall.Engine;

/// <summary>
/// One running game: clock, objects, scheduler, physics, scenes, store. <see cref="Frame"/> runs one frame,
/// one <see cref="FramePhase"/> after another:
/// <list type="number">
/// <item><see cref="FramePhase.Clock"/>: unscaled delta from the host, or from the <see cref="Journal"/>
/// (clamped to 1/3 s), scaled delta,
/// elapsed times, frame count; the audio output is told how much real time went by.</item>
/// <item><see cref="FramePhase.Physics"/>: the scaled delta is accumulated; while it holds a 0.02 s step (at
/// most 8 a frame): physics-step hooks, transforms pushed to bodies, the world stepped, dynamic bodies pulled
/// back, then contact hooks. At time scale 0 no step runs. A frame in which time runs but no step falls still
/// tests the trigger contacts of the colliders changed since the last test (see <see cref="PhysicsWorld"/>).</item>
/// <item><see cref="FramePhase.Input"/>: the input snapshot (window host only); a <see cref="Journal"/> sees
/// it, or supplies it.</item>
/// <item><see cref="FramePhase.Ui"/>: pointer routing to the widgets (button clicks and slider drags).</item>
/// <item><see cref="FramePhase.Behaviours"/>: first-frame hooks of behaviours not yet started, then every-frame
/// hooks, in creation order. Objects made during this phase start in the next frame. Physics-step hooks, like
/// every-frame hooks, wait for Start.</item>
/// <item><see cref="FramePhase.Sequences"/>: sequences and delayed calls whose wait is over, in the order their
/// waits began (the wait rules are on <see cref="Scheduler"/>).</item>
/// <item><see cref="FramePhase.Render"/>: drawing (window host only).</item>
/// <item><see cref="FramePhase.EndOfFrame"/>: destructions in request order, then a pending scene load, then
/// the store is flushed if it changed.</item>
/// </list>
/// The hooks and their order are on <see cref="Behaviour"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    public const int MaxPhysicsStepsPerFrame = 8;

    [ThreadStatic]
    private static Runtime? t_current;

    private readonly Dictionary<Type, object> _services = new();
    private double _physicsAccumulator;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        t_current = this;
        Log = options.Log ?? new Log();
        Store = options.Store ?? new MemoryStore();
        Audio = options.Audio ?? new RecordingAudio();
        Random = new Rand(options.Seed);
        Clock = new FrameClock();
        Objects = new ObjectRegistry(this);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        options.OnStart?.Invoke(this);
    }

    /// <summary>
    /// The runtime of this thread: the one piece of static state the engine keeps. A runtime becomes current
    /// when it is made, at each <see cref="Frame"/>, and while it builds objects or loads a scene.
    /// </summary>
    public static Runtime? Current => t_current;

    public static Runtime Require() => t_current ?? throw new InvalidOperationException("no runtime is running on this thread");

    public FrameClock Clock { get; }

    public ObjectRegistry Objects { get; }

    public Scheduler Scheduler { get; }

    public PhysicsWorld Physics { get; }

    public SceneManager Scenes { get; }

    public Rand Random { get; }

    public Log Log { get; }

    public IKeyValueStore Store { get; }

    /// <summary>
    /// Where one-shots play. A host with a sound device puts its own output here before the first frame
    /// (the window host does); otherwise plays are only counted.
    /// </summary>
    public IAudioOutput Audio { get; set; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    /// <summary>Particle storage of destroyed effects, reused by later ones.</summary>
    internal ParticleStore Particles { get; } = new();

    /// <summary><see cref="FramePhase.Input"/>, set by the window host: take the input snapshot.</summary>
    public Action? InputPhase { get; set; }

    /// <summary><see cref="FramePhase.Render"/>, set by the window host: draw the frame.</summary>
    public Action? RenderPhase { get; set; }

    /// <summary>Sees each frame's delta and input snapshot (a recorder), or supplies them (a replay).</summary>
    public IFrameJournal? Journal { get; set; }

    /// <summary>Where this runtime stands between frames.</summary>
    public RuntimeMark Mark => new(Clock.FrameCount, Clock.ScaledTime, Clock.UnscaledTime, Clock.TimeScale, _physicsAccumulator, Random.Draws);

    /// <summary>
    /// Puts a runtime that has run no frame yet where <paramref name="mark"/> says: clock, physics backlog and the
    /// generator's place in its sequence (the seed must be the recorded one). Objects and scenes are the caller's.
    /// </summary>
    public void ResumeFrom(RuntimeMark mark)
    {
        if (Clock.FrameCount != 0) throw new InvalidOperationException("a runtime can only resume from a mark before its first frame");
        Clock.ResumeAt(mark.Frame, mark.ScaledTime, mark.UnscaledTime, mark.TimeScale);
        _physicsAccumulator = mark.PhysicsBacklog;
        Random.Skip(mark.RandomDraws - Random.Draws);
    }

    public bool QuitRequested { get; internal set; }

    /// <summary>The game asked to keep the screen awake.</summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds: each <see cref="FramePhase"/> in turn.</summary>
    public void Frame(double unscaledDelta)
    {
        t_current = this;
        if (Journal is { } journal) unscaledDelta = journal.Clock(unscaledDelta);
        Clock.Advance(unscaledDelta);
        // The first frame after a load in slices is cut the same way, up to its drawing (see LoadSlices).
        var slices = Scenes.Slices;
        slices.BeginFrame();
        StepPhysics();
        slices.Stage();
        InputPhase?.Invoke();
        Journal?.Input(Input);
        RouteUi();
        RunBehaviours();
        slices.Stage();
        Scheduler.RunDue();
        slices.EndFrame();
        RenderPhase?.Invoke();
        Objects.FlushDestroys();
        Scenes.ApplyPending();
        if (Store.IsDirty) Store.Flush();
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Takes a quit back and makes this runtime current again: the game goes on after another ran (a replay).</summary>
    public void ResumeAfterQuit()
    {
        QuitRequested = false;
        t_current = this;
    }

    /// <summary>Registers a service of the game (ad services, settings) for this runtime.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The registered service of type <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void MakeCurrent() => t_current = this;

    // Click and slider handlers are game code: like a hook, a handler that throws is logged and the frame goes on.
    private void RouteUi()
    {
        try
        {
            Ui.Update();
        }
        catch (Exception e)
        {
            Log.Exception("UI input handler", e);
        }
    }

    private void StepPhysics()
    {
        if (Clock.DeltaTime <= 0) return;
        _physicsAccumulator += Clock.DeltaTime;
        int steps = 0;
        // The small tolerance keeps 0.02 s steps in step with float frame deltas (50 fps gives exactly one).
        while (_physicsAccumulator >= FrameClock.FixedDeltaTime - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= FrameClock.FixedDeltaTime;
            steps++;
            var behaviours = Objects.FixedUpdaters;
            int count = behaviours.Count;
            for (int i = 0; i < count; i++)
            {
                var b = behaviours[i];
                if (!b.Started || !b.Owner.ActiveInHierarchyState) continue;
                try
                {
                    b.FixedUpdate();
                }
                catch (Exception e)
                {
                    LogHookException(b, "FixedUpdate", e);
                }
            }

            Physics.Step(FrameClock.FixedDeltaTime);
        }

        // A frame between steps still gets its contact test, so nothing shown for a frame goes unseen.
        if (steps == 0) Physics.TestBetweenSteps();

        // Past the step limit the backlog is dropped rather than carried into a spiral.
        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > FrameClock.FixedDeltaTime) _physicsAccumulator = 0;
    }

    // The every-frame loops call hooks directly rather than through Call: they run for every behaviour every
    // frame. A destroyed object is never active in the hierarchy, so that one check covers destruction too.
    private void RunBehaviours()
    {
        var objects = Objects;
        var slices = Scenes.Slices;
        var unstarted = objects.Unstarted;
        int pending = unstarted.Count;
        long activations = objects.Activations;
        // Those found waiting last frame still wait unless something woke or became active since (the
        // hidden coins of a large arena wait for good): the scan goes on from where they end.
        int kept = objects.WaitingSeenAt == activations ? Math.Min(objects.WaitingAtHead, pending) : 0;
        for (int i = kept; i < pending; i++)
        {
            var b = unstarted[i];
            if (b.Owner.IsDestroyed) continue;
            if (!b.Awoken || !b.Owner.ActiveInHierarchyState)
            {
                if (kept != i) unstarted[kept] = b;
                kept++;
                continue;
            }

            b.Started = true;
            objects.Started(b);
            Call(b, static x => x.Start(), "Start");
            slices.Check();
        }

        // Behaviours added by the Start hooks sit past the ones looked at; they start next frame.
        unstarted.RemoveRange(kept, pending - kept);
        objects.WaitingAtHead = kept;
        objects.WaitingSeenAt = objects.Activations == activations ? activations : -1;

        var behaviours = Objects.Updaters;
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.Ticks || !b.Started || !b.Owner.ActiveInHierarchyState) continue;
            try
            {
                b.Update();
            }
            catch (Exception e)
            {
                LogHookException(b, "Update", e);
            }

            slices.Check();
        }
    }

    private void LogHookException(Behaviour b, string hookName, Exception e) =>
        Log.Exception($"{hookName} of {b.GetType().Name} on '{b.name}'", e);

    internal void Call(Behaviour b, Action<Behaviour> hook, string hookName)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            LogHookException(b, hookName, e);
        }
    }

    internal void Call<TArg>(Behaviour b, TArg arg, Action<Behaviour, TArg> hook, string hookName)
    {
        try
        {
            hook(b, arg);
        }
        catch (Exception e)
        {
            LogHookException(b, hookName, e);
        }
    }

    public void Dispose()
    {
        if (Store.IsDirty) Store.Flush();
        Physics.Dispose();
        Log.Dispose();
        if (t_current == this) t_current = null;
    }
}
