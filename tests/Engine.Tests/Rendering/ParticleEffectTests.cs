/*
 * Checks that particle storage handed back by a destroyed burst can be used again while calls on
 * the dead burst do nothing. Two bursts are placed apart, one after the other, so their particles
 * can be told apart by position.
 */
using System.Numerics;

namespace Gridfall.Engine.Tests;

public sealed class ParticleEffectTests
{
    [Fact]
    public void A_destroyed_bursts_storage_serves_a_later_burst_without_the_two_sharing_particles()
    {
        using var rig = new Rig();
        var first = Burst(rig, new Vector3(-5, 0, 0));
        first.Play();
        GameObject.Destroy(first.gameObject);
        rig.Step();

        var second = Burst(rig, new Vector3(5, 0, 0));
        second.Play();
        // The destroyed burst neither plays again nor moves what it gave back.
        first.Play();
        first.Simulate(0.1f);

        Assert.False(first.isPlaying);
        Assert.Equal(0, first.LiveCount);
        Assert.Equal(second.Count, second.LiveCount);
        // The second burst was never simulated, so its particles must still be at their start; a
        // step leaking from the first would shift them.
        foreach (var p in second.Particles) Assert.Equal(new Vector3(5, 0, 0), p.Position);
    }

    private static ParticleEffect Burst(Rig rig, Vector3 at)
    {
        var burst = rig.Spawn("burst").AddComponent<ParticleEffect>();
        burst.transform.position = at;
        return burst;
    }
}
