using System.Numerics;

namespace Gridfall.Engine;

/// <remarks>
/// A scene load makes thousands of static bodies at once (a 99 × 99 arena's tiles), and the first step with a
/// dynamic body's reach would work out every one's waiting box in the new scene's first frame. The load works
/// them out instead, in its slices: <see cref="Loaded"/> notes each new static body's box, and the step takes
/// a noted box as it stands while nothing it was worked out from has changed: the body not marked since (its
/// colliders and activation), its transform's version the same (its place, its scale and everything above it,
/// as the chain was brought up to date when the box was noted), Jitter not holding it, and the same anchor.
/// The box is the very one the step would work out, so the game cannot tell; only where the work is done moves.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>After a scene's build, before its first frame: the new static bodies' boxes (see these remarks).</summary>
    internal void Loaded(LoadSlices slices)
    {
        Transform? lastAnchor = null;
        var fromAnchor = Matrix4x4.Identity;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var body = _dirty[i];
            if (body.Removed || body.Rigid is not null || body.Handle is not null) continue;
            var anchor = AnchorOf(body);
            if (anchor is not null && anchor != lastAnchor)
            {
                lastAnchor = anchor;
                fromAnchor = Inverse(anchor.WorldMatrix);
            }

            NoteBox(body, anchor, fromAnchor);
            slices.Check();
        }
    }

    /// <summary>The box <see cref="WaitingBoxes"/> would give a static body that Jitter does not hold, as the remarks describe.</summary>
    private static void NoteBox(PhysicsBody body, Transform? anchor, in Matrix4x4 fromAnchor)
    {
        body.BoxNoted = false;
        var obj = body.Object;
        if (!obj.ActiveInHierarchyState || obj.IsDestroyed) return;
        var transform = obj.transform;
        float reach = ReachOfEnabled(body, transform.lossyScale);

        if (reach < 0) return;
        // Reading the place brings the whole chain up to date, so any later change above bumps the version.
        var position = transform.position;
        body.NotedBox = anchor is null ? ReachBox.Around(position, reach) : ReachBox.Around(Vector3.Transform(position, fromAnchor), reach);
        body.NotedAnchor = anchor;
        body.NotedVersion = transform.Version;
        body.BoxNoted = true;
    }

    /// <summary>The box noted at the load, when it still holds for a body in <paramref name="group"/> that Jitter does not hold.</summary>
    private static bool TakeNoted(PhysicsBody body, PhysicsGroup? group, out (ReachBox World, ReachBox Local) boxes)
    {
        boxes = default;
        var obj = body.Object;
        if (!body.BoxNoted || obj.transform.Version != body.NotedVersion || group?.Anchor != body.NotedAnchor) return false;
        if (!obj.ActiveInHierarchyState || obj.IsDestroyed) return false;
        boxes = group is null ? (body.NotedBox, ReachBox.Empty) : (ReachBox.Empty, body.NotedBox);
        return true;
    }

    /// <summary>The nearest transform above the body's that moves as one, when it is at unit world scale; null for none.</summary>
    private static Transform? AnchorOf(PhysicsBody body)
    {
        for (var at = body.Object.transform.parent; at is not null; at = at.parent)
        {
            if (!at.MovesAsOne) continue;
            if (at.lossyScale != Vector3.One || at.gameObject.IsDestroyed) return null;
            return at;
        }

        return null;
    }
}
