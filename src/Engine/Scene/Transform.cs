using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are cached and
/// recomputed only after a change somewhere up the chain; <see cref="Version"/> counts changes so that
/// physics and rendering can skip unchanged objects.
/// </summary>
public sealed class Transform : Component
{
    // Most objects never have a child (a large arena's tiles and coins): they share this empty list, and
    // the first child gives its parent a list of its own. Nothing is ever added to the shared one.
    private static readonly List<Transform> NoChildren = new(0);

    private List<Transform> _children = NoChildren;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private bool _movesAsOne;

    // Dirty through an anchor's rigid move only: the bodies below were not told, as their place in the
    // anchor's space held. A later change that does move them must walk on through.
    private bool _quiet;

    public Transform? parent { get; private set; }

    public ReadOnlyListView<Transform> Children => new(_children);

    public int childCount => _children.Count;

    /// <summary>Bumped whenever this transform's world placement may have changed (setting an equal value is no change).</summary>
    public int Version { get; private set; }

    /// <summary>
    /// When this transform's own local values or its parent last changed (not its parent's placement), as a
    /// stamp that grows across the whole runtime: the largest stamp along a chain of transforms is new
    /// whenever anything in the chain changed, so the render system can tell that a subtree only moved with
    /// its anchor.
    /// </summary>
    internal long LocalStamp { get; private set; }

    /// <summary>
    /// Says that what lies below this transform moves with it as one rigid piece (an arena that falls away
    /// whole): the window host then draws the subtree's renderers in this transform's space, so moving it
    /// moves one matrix instead of every renderer's vertices. Anything below may still move on its own.
    /// </summary>
    /// <remarks>
    /// Physics takes it the same way: a static collider below keeps its place in this transform's space, so
    /// moving or turning this transform (or anything above it) tells physics once instead of every collider.
    /// </remarks>
    public bool MovesAsOne
    {
        get => _movesAsOne;
        set
        {
            if (_movesAsOne == value) return;
            _movesAsOne = value;
            // The colliders below now measure their place from another anchor: each looks again.
            TellBodiesBelow();
        }
    }

    /// <summary>The physics group of the static colliders below, once one has been placed in this transform's space.</summary>
    internal PhysicsGroup? PhysicsGroup { get; set; }

    /// <summary>The first renderer of this object (the rest follow <see cref="Renderer.NextOnObject"/>), woken by every placement change.</summary>
    internal Renderer? FirstRenderer { get; set; }

    /// <summary>The physics body that follows this transform, told of every placement change.</summary>
    internal PhysicsBody? Body { get; set; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            LocalStamp = gameObject.Runtime.Objects.NextStamp();
            MarkDirty(Change.Rigid);
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (_localRotation == q) return;
            _localRotation = q;
            LocalStamp = gameObject.Runtime.Objects.NextStamp();
            MarkDirty(Change.Rigid);
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            LocalStamp = gameObject.Runtime.Objects.NextStamp();
            MarkDirty(Change.Reshaped);
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => localRotation = EulerMath.FromEuler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (parent is null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
            localPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The scale in world space, ignoring rotation's shear: the product of the local scales up the chain.</summary>
    public Vector3 lossyScale => parent is null ? _localScale : parent.lossyScale * _localScale;

    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return _world; }
    }

    /// <summary>Scale, then rotation, then position, relative to the parent.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            // Scale × rotation × translation, written out: the same numbers as the three products give.
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            return m;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Moves by <paramref name="delta"/> expressed in this object's own axes.</summary>
    public void Translate(Vector3 delta) => position += Vector3.Transform(delta, rotation);

    /// <summary>Moves by <paramref name="delta"/> in world axes.</summary>
    public void TranslateWorld(Vector3 delta) => position += delta;

    /// <summary>Rotates about the object's own axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException("a transform cannot become its own ancestor");
        }

        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?.AddChild(this);
        if (keepWorldPosition)
        {
            _localPosition = worldPosition;
            _localRotation = worldRotation;
            _localScale = worldScale;
            if (newParent is not null)
            {
                Matrix4x4.Invert(newParent.WorldMatrix, out var inverse);
                _localPosition = Vector3.Transform(worldPosition, inverse);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRotation);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }

        LocalStamp = gameObject.Runtime.Objects.NextStamp();
        MarkDirty(Change.Reshaped);
        gameObject.OnParentChanged();
    }

    public Transform? Find(string childName)
    {
        foreach (var child in _children)
        {
            if (child.name == childName) return child;
        }

        return null;
    }

    public Transform GetChild(int index) => _children[index];

    private void AddChild(Transform child)
    {
        if (_children == NoChildren) _children = new List<Transform>();
        _children.Add(child);
    }

    internal void DetachFromParent()
    {
        // Children are destroyed last first, so searching from the end finds each at once: a 9,801-tile
        // arena's anchor would otherwise be searched from the front for every tile.
        if (parent is not null)
        {
            int at = parent._children.LastIndexOf(this);
            if (at >= 0) parent._children.RemoveAt(at);
        }

        parent = null;
    }

    private static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    private enum Change
    {
        /// <summary>Moved or turned: what lies below keeps its place in the space of any anchor on the way.</summary>
        Rigid,

        /// <summary>Scaled or re-parented: sizes or anchors below may change too.</summary>
        Reshaped,
    }

    // While a transform is dirty its whole subtree is dirty too (a child refreshes its parent first),
    // so marking stops there. Observers of Version must read the placement after storing it.
    // Below a transform that moves as one, a rigid change leaves static bodies alone: their place in the
    // anchor's space holds, and its physics group hears of the move once. Dynamic bodies are always told,
    // since they follow their transforms in the world.
    private void MarkDirty(Change change) => MarkDirty(change, tellStatics: true);

    private void MarkDirty(Change change, bool tellStatics)
    {
        Version++;
        // Below an anchor that moved rigidly a renderer's place in the anchor's space holds, and the anchor's
        // group is drawn and culled with the anchor's matrix each frame: it need not be looked at again.
        if (tellStatics)
        {
            for (var r = FirstRenderer; r is not null; r = r.NextOnObject) r.Wake();
        }

        if (Body is { } body && (tellStatics || body.Rigid is not null)) body.MarkDirty();
        bool below = tellStatics;
        if (_movesAsOne)
        {
            // Only an anchor of unit world scale keeps its colliders' boxes in its space (see PhysicsWorld).
            below = change != Change.Rigid || lossyScale != Vector3.One;
            if (!below) PhysicsGroup?.Moved();
        }

        if (_dirty && !(_quiet && below)) return;
        _dirty = true;
        _quiet = !below;
        foreach (var child in _children) child.MarkDirty(change, below);
    }

    /// <summary>Every body of the subtree below is told, dirty or not (its anchor changed).</summary>
    private void TellBodiesBelow()
    {
        foreach (var child in _children)
        {
            child.Body?.MarkDirty();
            child.TellBodiesBelow();
        }
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = LocalMatrix;
        if (parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(parent.rotation * _localRotation);
        }

        _dirty = false;
        _quiet = false;
    }
}

/// <summary>Euler angles in degrees, applied as rotations about Z, then X, then Y.</summary>
public static class EulerMath
{
    private const float Deg = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg, degrees.X * Deg, degrees.Z * Deg);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch / Deg), Wrap(yaw / Deg), Wrap(roll / Deg));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
