using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gridfall.Engine;

public sealed partial class PhysicsWorld
{
    private static readonly Action<Behaviour, Collider> CollisionEnterHook = static (b, c) => b.OnCollisionEnter(c);
    private static readonly Action<Behaviour, Collider> TriggerEnterHook = static (b, c) => b.OnTriggerEnter(c);
    private static readonly Action<Behaviour, Collider> TriggerStayHook = static (b, c) => b.OnTriggerStay(c);
    private static readonly Comparison<ContactPair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>Pairs of colliders found overlapping in this step, filled by the narrow phase.</summary>
    private readonly List<ContactPair> _touching = new();

    /// <summary>Keys of the pairs that overlapped in the previous step.</summary>
    private HashSet<long> _previous = new();

    private HashSet<long> _current = new();

    /// <summary>
    /// Contacts, after the pull. A pair of colliders begins touching in the step in which the narrow phase
    /// first finds it overlapping: a solid pair gets one collision begin, a pair with a trigger gets a trigger
    /// begin, then a trigger stay in every later step while it still overlaps. Each of the two objects'
    /// behaviours receives the other collider. All collision begins go out first, then trigger begins, then
    /// trigger stays, each in the order the colliders were created; a collider that a hook disables or
    /// deactivates receives nothing more in this step.
    /// </summary>
    private void DispatchContacts()
    {
        if (_touching.Count > 1) _touching.Sort(ByKey);
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        for (int i = 0; i < _touching.Count; i++) _current.Add(_touching[i].Key);

        for (int i = 0; i < _touching.Count; i++)
        {
            var pair = _touching[i];
            if (!pair.Trigger && !_previous.Contains(pair.Key)) Deliver(pair, CollisionEnterHook, "OnCollisionEnter");
        }

        for (int i = 0; i < _touching.Count; i++)
        {
            var pair = _touching[i];
            if (pair.Trigger && !_previous.Contains(pair.Key)) Deliver(pair, TriggerEnterHook, "OnTriggerEnter");
        }

        for (int i = 0; i < _touching.Count; i++)
        {
            var pair = _touching[i];
            if (pair.Trigger && _previous.Contains(pair.Key)) Deliver(pair, TriggerStayHook, "OnTriggerStay");
        }

        _touching.Clear();
    }

    private void Deliver(in ContactPair pair, Action<Behaviour, Collider> hook, string hookName)
    {
        DeliverTo(pair.A, pair.B, hook, hookName);
        DeliverTo(pair.B, pair.A, hook, hookName);
    }

    private void DeliverTo(Collider self, Collider other, Action<Behaviour, Collider> hook, string hookName)
    {
        var components = self.gameObject.Components;
        // By index: a hook may add components to its own object.
        for (int i = 0; i < components.Count; i++)
        {
            if (!InContact(self) || !InContact(other)) return;
            if (components[i] is Behaviour behaviour && behaviour.Awoken) _runtime.Call(behaviour, other, hook, hookName);
        }
    }

    private static bool InContact(Collider collider)
    {
        var obj = collider.gameObject;
        return collider.enabled && obj.ActiveInHierarchyState && !obj.IsDestroyed;
    }

    private readonly struct ContactPair
    {
        public ContactPair(ColliderShape a, ColliderShape b)
        {
            // The lower id first, so a pair has one key and one order whichever way Jitter reports it.
            if (b.Id < a.Id) (a, b) = (b, a);
            A = a.Collider;
            B = b.Collider;
            Key = ((long)a.Id << 32) | (uint)b.Id;
            Trigger = a.IsTrigger || b.IsTrigger;
        }

        public Collider A { get; }

        public Collider B { get; }

        public long Key { get; }

        public bool Trigger { get; }
    }

    /// <summary>
    /// The narrow-phase filter: records every overlapping pair and lets only solid pairs respond, so a trigger
    /// overlaps without a push and without a Jitter contact (no collide events fire for it).
    /// </summary>
    private sealed class ContactRecorder : INarrowPhaseFilter
    {
        private readonly List<ContactPair> _touching;

        public ContactRecorder(List<ContactPair> touching) => _touching = touching;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            var pair = new ContactPair(a, b);
            _touching.Add(pair);
            return !pair.Trigger;
        }
    }
}
