using System.Numerics;

namespace Gridfall.Engine.Tests;

/// <summary>One contact hook call as a behaviour received it.</summary>
internal sealed record ContactEvent(long Step, string Receiver, string Hook, string Other, string OtherTag);

/// <summary>Records every contact hook of its object into the scene's list.</summary>
internal sealed class ContactLog : Behaviour
{
    public List<ContactEvent> Sink { get; set; } = new();

    public Action<string, Collider>? OnContact { get; set; }

    protected internal override void OnCollisionEnter(Collider other) => Record("collision", other);

    protected internal override void OnTriggerEnter(Collider other) => Record("enter", other);

    protected internal override void OnTriggerStay(Collider other) => Record("stay", other);

    private void Record(string hook, Collider other)
    {
        Sink.Add(new ContactEvent(gameObject.Runtime.Physics.StepCount, name, hook, other.name, other.tag));
        OnContact?.Invoke(hook, other);
    }
}

/// <summary>
/// A headless runtime whose frames are exactly one physics step long, with builders for the bodies the
/// physics tests need. Disposing fails the test on any logged exception it did not expect.
/// </summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(int seed = 7)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = new Log { ToStandardError = false } });
        Host = new HeadlessHost(Runtime, FrameClock.FixedDeltaTime);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld Physics => Runtime.Physics;

    public List<ContactEvent> Events { get; } = new();

    public int ExpectedExceptions { get; set; }

    /// <summary>An object with a box collider and no rigid body: it follows its transform.</summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = Tags.Untagged)
    {
        var obj = new GameObject(name) { tag = tag };
        obj.transform.position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.isTrigger = trigger;
        Log(obj);
        return obj;
    }

    /// <summary>An object with a rigid body and one collider of kind <typeparamref name="T"/>.</summary>
    public GameObject Body<T>(string name, Vector3 position, bool gravity = true, bool trigger = false, string tag = Tags.Untagged)
        where T : Collider, new()
    {
        var obj = new GameObject(name) { tag = tag };
        obj.transform.position = position;
        var collider = obj.AddComponent<T>();
        collider.isTrigger = trigger;
        obj.AddComponent<RigidBody>().useGravity = gravity;
        Log(obj);
        return obj;
    }

    public ContactLog Log(GameObject obj)
    {
        var log = obj.GetComponent<ContactLog>() ?? obj.AddComponent<ContactLog>();
        log.Sink = Events;
        return log;
    }

    /// <summary>The hooks that <paramref name="receiver"/> got, as "hook:other@step".</summary>
    public string[] Received(string receiver) =>
        Events.Where(e => e.Receiver == receiver).Select(e => $"{e.Hook}:{e.Other}@{e.Step}").ToArray();

    public void Step(int steps = 1) => Host.Step(steps);

    /// <summary>Steps until <paramref name="receiver"/> has heard a contact; fails if it never does.</summary>
    public void StepUntilReceived(string receiver, int maxSteps) =>
        Assert.True(Host.StepUntil(() => Received(receiver).Length > 0, maxSteps), $"'{receiver}' heard no contact in {maxSteps} steps");

    public void Dispose()
    {
        int exceptions = Runtime.Log.ExceptionCount;
        var lines = string.Join("\n", Runtime.Log.Lines);
        Runtime.Dispose();
        Assert.True(exceptions == ExpectedExceptions, $"expected {ExpectedExceptions} logged exceptions, got {exceptions}:\n{lines}");
    }
}
