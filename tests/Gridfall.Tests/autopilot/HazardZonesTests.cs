/*
 * Checks how HazardZones.Collect describes the hazards in the runtime as flat zones with a kind, a
 * shape and a Lethal flag, and how the Autopilot turns the joystick away from such hazards. The
 * zone tests place one hazard through HazardKit, read the zones at once for the warning stage,
 * then step frames until a part of the hazard shows its next stage and read them again. The
 * autopilot tests look at the stick after a step, not at where the avatar ends up. The last test
 * runs a whole debug scene.
 */
namespace Gridfall.Tests;

public class HazardZonesTests
{
    /// <summary>
    /// Fills a new list on each call, so the result belongs to the current frame and a later stage
    /// needs another call.
    /// </summary>
    private static List<HazardZone> Zones(GameFixture game)
    {
        var zones = new List<HazardZone>();
        HazardZones.Collect(game.Runtime, zones);
        return zones;
    }

    [Fact]
    public void A_blaster_warns_of_its_whole_line_is_lethal_while_its_beam_shows_and_then_is_gone()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        control.Axis = 0;
        control.isTrack = false;
        var holder = kit.Place(HazardKit.Blaster, new Vector3(1f, 0.25f, 0));
        var b = holder.GetComponentInChildren<blaster>()!;

        var zone = Assert.Single(Zones(game));
        Assert.Equal(HazardKind.Blaster, zone.Kind);
        Assert.False(zone.Lethal);
        // With Axis 0 the line runs along z at x = 1, so points near both ends, at z = -2.2 and
        // 2.2, are inside it and have distance 0.
        Assert.Equal(0f, zone.Distance(new Vector2(1f, -2.2f)));
        Assert.Equal(0f, zone.Distance(new Vector2(1f, 2.2f)));
        // The point is 0.5 from the centre line, but distance counts from the beam's edge, so half
        // the beam width comes off.
        Assert.Equal(0.5f - HazardTemplates.BeamWidth / 2, zone.Distance(new Vector2(1.5f, 0)), 4);

        kit.FramesUntil(() => b.blastLine!.activeSelf);
        Assert.True(Assert.Single(Zones(game)).Lethal);
        kit.FramesUntil(() => b.cube!.tag == "Untagged");
        Assert.Empty(Zones(game));
    }

    [Fact]
    public void A_bomb_warns_of_its_blast_disc_from_the_drop_and_is_lethal_during_the_blast()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        kit.Arena();
        var b = kit.Place(HazardKit.Bomb, new Vector3(1f, 12f, -0.5f)).GetComponent<bomb>()!;

        var zone = Assert.Single(Zones(game));
        Assert.True(zone.Round);
        Assert.False(zone.Lethal);
        // The zone is flat: the bomb's x and z become the centre, and its height of 12 plays no
        // part.
        Assert.Equal(new Vector2(1f, -0.5f), zone.Center);
        // The zone is round, so HalfSize.X is its radius, and it grows with the bomb's hardness.
        Assert.Equal(HazardTemplates.BombReach * b.hardness, zone.HalfSize.X, 5);

        kit.FramesUntil(() => b.hitter!.tag == "enemy");
        Assert.True(Assert.Single(Zones(game)).Lethal);
        kit.FramesUntil(() => !b.hitter!.activeSelf);
        Assert.Empty(Zones(game));
    }

    [Fact]
    public void A_leaf_is_warned_of_while_it_fades_in_then_lethal_with_its_next_hop_marked()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        kit.Arena();
        gameControl.score = 400;
        var l = kit.Place(HazardKit.Leaf, new Vector3(1f, 0.25f, 0)).GetComponent<leaf>()!;
        Assert.False(Assert.Single(Zones(game)).Lethal);

        kit.FramesUntil(() => l.warn!.activeSelf);
        var zones = Zones(game);
        // Order matters here: the leaf's own lethal zone comes first and the mark for its next hop
        // second, 0.25 away.
        Assert.Equal(2, zones.Count);
        Assert.True(zones[0].Lethal);
        Assert.Equal(0.25f, Vector2.Distance(zones[0].Center, zones[1].Center), 4);
    }

    [Fact]
    public void The_autopilot_steers_off_a_bombs_disc_before_it_blows()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        new GameObject("autopilot").AddComponent<Autopilot>();
        var stick = GameObject.FindWithTag("joystick")!.GetComponent<VirtualJoystick>()!;
        // Shows the stick at rest with no hazard about, so the later deflection must come from the
        // bomb.
        kit.Host.Step(2);
        Assert.Equal(Vector2.Zero, stick.Direction);

        var at = control.player_pos!.position;
        // Dropped on the avatar's own x and z, which puts the avatar at the centre of the disc.
        kit.Place(HazardKit.Bomb, new Vector3(at.X, 12f, at.Z));
        kit.Host.Step();
        Assert.NotEqual(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void The_autopilot_steers_across_a_blaster_line_not_along_it()
    {
        using var game = new GameFixture();
        var kit = new HazardKit(game);
        var control = kit.Arena();
        new GameObject("autopilot").AddComponent<Autopilot>();
        var stick = GameObject.FindWithTag("joystick")!.GetComponent<VirtualJoystick>()!;
        control.Axis = 0;
        control.isTrack = false;
        kit.Place(HazardKit.Blaster, new Vector3(control.player_pos!.position.X, 0.25f, 0));
        kit.Host.Step();
        // The line runs along z through the avatar, so moving in z would never leave it; nearly
        // full horizontal deflection is the way out.
        Assert.True(MathF.Abs(stick.Horizontal) > 0.9f, stick.Direction.ToString());
    }

    [Fact]
    public void The_hazards_debug_scene_places_all_three_on_its_beat_and_the_avatar_survives_it()
    {
        using var game = new GameFixture();
        game.Load(HazardShowcase.Name);
        game.Host.Advance(2.6);
        // Distinct is needed because one leaf can give two zones.
        var kinds = Zones(game).Select(z => z.Kind).Distinct().ToList();
        Assert.Contains(HazardKind.Bomb, kinds);
        Assert.Contains(HazardKind.Blaster, kinds);
        Assert.Contains(HazardKind.Leaf, kinds);
        game.Host.Advance(2 * HazardBeat.Period);
        Assert.True(game.Control.player_pos.IsAlive());
        Assert.False(game.Control.gameOver);
    }
}
