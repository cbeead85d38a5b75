using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// The static bodies below one transform that moves as one (an arena's tiles under its anchor). Their boxes
/// while they wait are kept in the anchor's space, where the anchor's own moves leave them, and the dynamic
/// bodies' reach is brought into that space once a step; so a falling arena costs its anchor's matrix, not a
/// box per tile. Only the members that Jitter holds in step with their objects need a look when it moves.
/// </summary>
internal sealed class PhysicsGroup
{
    private bool _moved;

    public PhysicsGroup(PhysicsWorld world, Transform anchor)
    {
        World = world;
        Anchor = anchor;
    }

    public PhysicsWorld World { get; }

    public Transform Anchor { get; }

    /// <summary>The dynamic bodies' reach in the anchor's space, as of the last <see cref="PhysicsWorld"/> reach build.</summary>
    public ReachIndex Reach { get; } = new();

    public bool HasReach { get; set; }

    /// <summary>Where the waiting members' boxes lie in the anchor's space (a gone group's cells, emptied, when there was one).</summary>
    public WaitingCells Cells { get; init; } = new();

    /// <summary>From world to the anchor's space, as of the last reach build.</summary>
    public Matrix4x4 FromWorld { get; set; } = Matrix4x4.Identity;

    /// <summary>Members that joined, in the order they did (creation order, as the tiles' marks came).</summary>
    public List<PhysicsBody> Members { get; } = new();

    /// <summary>Members Jitter holds (their shapes attached where the anchor had them): its move puts them out of step.</summary>
    public List<PhysicsBody> Held { get; } = new();

    /// <summary>Whether the anchor has moved since the group was made; until then <see cref="Held"/> is not kept.</summary>
    public bool HasMoved { get; set; }

    /// <summary>Whether <see cref="Held"/> is in creation order (bodies mostly join in it).</summary>
    public bool HeldInOrder { get; set; } = true;

    /// <summary>Called from the transform cascade: the anchor (or something above it) moved or turned.</summary>
    public void Moved()
    {
        if (_moved) return;
        _moved = true;
        World.GroupMoved(this);
    }

    /// <summary>Takes the moved mark; true when the anchor moved since the last take.</summary>
    public bool TakeMoved()
    {
        bool moved = _moved;
        _moved = false;
        return moved;
    }
}
