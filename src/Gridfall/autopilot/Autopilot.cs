namespace Gridfall;

/// <summary>
/// Plays by itself from what a player can see: tiles flashing or raised are dangerous, and so is every
/// hazard's footprint from its warning on (<see cref="HazardZones"/>); calm tiles near the avatar are
/// candidates, and the stick is pushed toward the safest nearby cell (coins are a small lure).
/// When a game has been over for 5 s of game time it starts a new one, as a player pressing Restart would.
/// </summary>
public sealed class Autopilot : Behaviour
{
    private const int Reach = 2;
    private const float RestartAfter = 5f;
    private float _overSince = -1;
    private VirtualJoystick? _stick;
    private readonly List<HazardZone> _zones = new();

    protected override void Update()
    {
        var c = gameControl.control;
        if (c is null || c.boxes is null) return;
        if (c.gameOver)
        {
            if (_overSince < 0) _overSince = Time.time;
            if (Time.time - _overSince >= RestartAfter) Scenes.Load(GameSceneName);
            return;
        }

        _overSince = -1;
        _stick ??= GameObject.FindWithTag("joystick")?.GetComponent<VirtualJoystick>();
        if (_stick is null || !c.player_pos.IsAlive()) return;
        var at = c.player_pos!.position;
        _zones.Clear();
        HazardZones.Collect(Runtime.Require(), _zones);
        KeepNear(c, at, _zones);
        var target = SafestCell(c, at, _zones);
        var delta = new Vector2(target.X - at.X, target.Y - at.Z);
        float length = delta.Length();
        if (length < 0.04f) _stick.SetInput(0, 0);
        else _stick.SetInput(delta.X / length, delta.Y / length);
    }

    /// <summary>Overridable for tests: the scene a finished game reloads.</summary>
    public string GameSceneName { get; set; } = "game";

    private static Vector2 SafestCell(gameControl c, Vector3 at, List<HazardZone> zones)
    {
        int half = c.x / 2;
        int cx = (int)MathF.Round(at.X / c.size);
        int cy = (int)MathF.Round(at.Z / c.size);
        float best = float.MaxValue;
        var bestCell = new Vector2(cx * c.size, cy * c.size);
        for (int i = cx - Reach; i <= cx + Reach; i++)
        {
            for (int j = cy - Reach; j <= cy + Reach; j++)
            {
                if (Math.Abs(i) > half || Math.Abs(j) > half) continue;
                var centre = new Vector2(i * c.size, j * c.size);
                float distance = Vector2.Distance(centre, new Vector2(at.X, at.Z));
                float cost = (Danger(c, i, j) + HazardDanger(zones, centre)) * 100 + distance;
                var tile = c.boxes![i + gameControl.GridOffset, j + gameControl.GridOffset];
                if (tile.IsAlive() && tile!.hasMoney) cost -= 0.3f;
                if (cost < best)
                {
                    best = cost;
                    bestCell = centre;
                }
            }
        }

        return bestCell;
    }

    /// <summary>
    /// Drops the zones too far from every cell <see cref="SafestCell"/> weighs to count for any (with slack
    /// for rounding), keeping the rest in order: the danger it adds up is the same, from far fewer zones.
    /// </summary>
    private static void KeepNear(gameControl c, Vector3 at, List<HazardZone> zones)
    {
        int cx = (int)MathF.Round(at.X / c.size);
        int cy = (int)MathF.Round(at.Z / c.size);
        float reach = Clearance + 0.01f;
        var low = new Vector2((cx - Reach) * c.size - reach, (cy - Reach) * c.size - reach);
        var high = new Vector2((cx + Reach) * c.size + reach, (cy + Reach) * c.size + reach);
        int kept = 0;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            var half = zone.Round ? new Vector2(zone.HalfSize.X) : zone.HalfSize;
            var min = zone.Center - half;
            var max = zone.Center + half;
            // A zone whose numbers are not finite is kept: only the exact test may judge it.
            bool apart = max.X < low.X || min.X > high.X || max.Y < low.Y || min.Y > high.Y;
            if (!apart) zones[kept++] = zone;
        }

        zones.RemoveRange(kept, zones.Count - kept);
    }

    private const float Clearance = PlayerTemplate.Radius + 0.08f;

    /// <summary>
    /// How much of a hazard's footprint an avatar standing on <paramref name="centre"/> would touch: its ball
    /// plus a margin for steering. A lethal zone counts more than a warned one.
    /// </summary>
    private static float HazardDanger(List<HazardZone> zones, Vector2 centre)
    {
        float danger = 0;
        foreach (var zone in zones)
        {
            if (zone.Distance(centre) < Clearance) danger += zone.Lethal ? 3 : 2;
        }

        return danger;
    }

    /// <summary>0 for a calm cell; more for a flashing, raised or deadly tile, or one next to it.</summary>
    private static float Danger(gameControl c, int i, int j)
    {
        float danger = TileDanger(c, i, j) * 2;
        for (int di = -1; di <= 1; di++)
        {
            for (int dj = -1; dj <= 1; dj++)
            {
                if (di != 0 || dj != 0) danger += TileDanger(c, i + di, j + dj) * 0.25f;
            }
        }

        return danger;
    }

    private static float TileDanger(gameControl c, int i, int j)
    {
        int a = i + gameControl.GridOffset;
        int b = j + gameControl.GridOffset;
        if (a < 0 || b < 0 || a >= gameControl.GridSize || b >= gameControl.GridSize) return 0;
        var tile = c.boxes![a, b];
        if (!tile.IsAlive()) return 0;
        if (tile!.tag == "enemy" || tile.transform.position.Y > 0.01f) return 1;
        var colour = tile.mat?.color ?? tile.colr;
        // Flashing toward red or orange: the green channel drops well below the rest colour's.
        return colour.G < tile.colr.G - 0.15f ? 1 : 0;
    }
}
