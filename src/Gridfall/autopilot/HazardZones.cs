namespace Gridfall;

public enum HazardKind : byte
{
    Bomb,
    Blaster,
    Leaf,
}

/// <summary>
/// A patch of floor (world x, z) that a hazard strikes: a rectangle, or a circle when <see cref="Round"/>
/// (then <see cref="HalfSize"/>.X is its radius). <see cref="Lethal"/> while the hazard kills on contact;
/// otherwise it is only warned of, and will.
/// </summary>
public readonly record struct HazardZone(HazardKind Kind, Vector2 Center, Vector2 HalfSize, bool Round, bool Lethal)
{
    /// <summary>Distance from <paramref name="p"/> to the zone's edge; 0 inside.</summary>
    public float Distance(Vector2 p)
    {
        if (Round) return MathF.Max(0, Vector2.Distance(p, Center) - HalfSize.X);
        float dx = MathF.Max(0, MathF.Abs(p.X - Center.X) - HalfSize.X);
        float dy = MathF.Max(0, MathF.Abs(p.Y - Center.Y) - HalfSize.Y);
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}

/// <summary>
/// What a player reads off the hazards on screen, for the autopilot: each live hazard's lethal footprint
/// from its warning until it is spent. Footprints are the hazards' own shapes; the reader adds its own
/// size. Read-only: it never changes a hazard. Hazards are found through their <see cref="HazardMark"/>,
/// so a reading costs nothing per tile of a large arena.
/// </summary>
public static class HazardZones
{
    /// <summary>Adds the zones of every live hazard of <paramref name="runtime"/> to <paramref name="into"/>.</summary>
    public static void Collect(Runtime runtime, List<HazardZone> into)
    {
        var marked = HazardMark.Live(runtime);
        for (int i = 0; i < marked.Count; i++)
        {
            var mark = marked[i];
            var obj = mark.gameObject;
            if (obj.IsDestroyed || !obj.activeInHierarchy) continue;
            switch (mark.Hazard)
            {
                case blaster b:
                    AddBlaster(b, into);
                    break;
                case bomb bm:
                    AddBomb(bm, into);
                    break;
                case leaf l:
                    AddLeaf(l, into);
                    break;
            }
        }
    }

    /// <summary>The beam's line, from the marker along it until the beam is spent (collider off).</summary>
    private static void AddBlaster(blaster b, List<HazardZone> into)
    {
        var cube = b.cube;
        if (!cube.IsAlive() || !b.warn.IsAlive()) return;
        if (cube!.GetComponent<BoxCollider>() is not { enabled: true }) return;
        bool lethal = cube.tag == "enemy" && cube.activeInHierarchy;
        if (Footprint(b.warn!) is { } f) into.Add(new HazardZone(HazardKind.Blaster, f.Center, f.HalfSize, false, lethal));
    }

    /// <summary>The blast's disc on the floor, from the drop until the blast is over.</summary>
    private static void AddBomb(bomb b, List<HazardZone> into)
    {
        if (!b.hitter.IsAlive() || !b.hitter!.activeSelf || !b.warn.IsAlive()) return;
        var renderer = b.warn!.GetComponent<Renderer>();
        if (renderer is null) return;
        float radius = renderer.MeshScale.X / 2 * b.warn.transform.lossyScale.X;
        var at = b.warn.transform.position;
        bool lethal = b.hitter.tag == "enemy";
        into.Add(new HazardZone(HazardKind.Bomb, new Vector2(at.X, at.Z), new Vector2(radius), true, lethal));
    }

    /// <summary>The leaf, and the end of its coming hop while the marker shows it.</summary>
    private static void AddLeaf(leaf l, List<HazardZone> into)
    {
        bool lethal = l.tag == "enemy";
        if (Footprint(l.gameObject) is { } own) into.Add(new HazardZone(HazardKind.Leaf, own.Center, own.HalfSize, false, lethal));
        if (l.warn.IsAlive() && l.warn!.activeInHierarchy && Footprint(l.warn) is { } next)
            into.Add(new HazardZone(HazardKind.Leaf, next.Center, next.HalfSize, false, false));
    }

    /// <summary>The floor rectangle that an object's mesh covers, turned and scaled as drawn.</summary>
    private static (Vector2 Center, Vector2 HalfSize)? Footprint(GameObject obj)
    {
        var renderer = obj.GetComponent<Renderer>();
        if (renderer is null) return null;
        var m = obj.transform.WorldMatrix;
        var h = renderer.MeshScale / 2;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var p = Vector3.Transform(new Vector3(sx * h.X, 0, sz * h.Z), m);
                var q = new Vector2(p.X, p.Z);
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
        }

        return ((min + max) / 2, (max - min) / 2);
    }
}
