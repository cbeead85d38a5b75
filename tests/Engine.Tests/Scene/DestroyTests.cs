/*
 * Pins down when a destroyed object really goes: at the end of a frame, after that frame's updates
 * and sequences, or once a delay has run out. The tests build objects through a Rig, advance it
 * with Step and compare a journal in which a hook stands as its name, an @ and the frame number.
 * What happens before the first Step is stamped 0, so a request made between two steps shows its
 * OnDisable and OnDestroy under the number of the frame that follows.
 */
namespace Gridfall.Engine.Tests;

public sealed class DestroyTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_object_lives_until_then()
    {
        using var rig = new Rig();
        var seen = new List<string>();
        bool handlerRanOn = false;
        var victim = rig.Probe("victim", p =>
        {
            p.tag = "Victim";
            p.OnUpdate = x =>
            {
                if (rig.Frame != 2) return;
                GameObject.Destroy(x.gameObject);
                handlerRanOn = x.gameObject.IsAlive();
            };
            // Started in frame 1, the loop makes its first note in frame 2, after the updates and
            // before the destruction. A note for frame 3 would mean the sequence outlived its
            // object.
            p.OnStart = x => x.StartSequence(Loop(x));
        });
        // Created after the victim, so its update in frame 2 follows the victim's and sees what
        // the Destroy call has left: an object still alive and still found by its tag.
        rig.Probe("later", p => p.OnUpdate = _ =>
        {
            if (rig.Frame == 2) seen.Add($"later sees alive={victim.gameObject.IsAlive()} found={GameObject.FindWithTag("Victim") is not null}");
        });

        rig.Step(3);

        Assert.True(handlerRanOn);
        Assert.Equal(new[] { "later sees alive=True found=True", "step@2 alive=True" }, seen);
        Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "OnDisable@2", "OnDestroy@2" }, rig.Of("victim"));
        Assert.False(victim.gameObject.IsAlive());
        Assert.False(victim.IsAlive());
        Assert.Null(GameObject.FindWithTag("Victim"));
        Assert.Equal(2, victim.Updates);

        IEnumerator<Wait> Loop(Probe x)
        {
            while (true)
            {
                yield return Wait.NextFrame;
                seen.Add($"step@{rig.Frame} alive={x.gameObject.IsAlive()}");
            }
        }
    }

    [Fact]
    public void Destruction_ends_sequences_and_delayed_calls_and_destroys_the_children_with_their_hooks()
    {
        using var rig = new Rig();
        var ended = new List<string>();
        bool delayedRan = false;
        var parent = rig.Probe("parent", p => p.OnStart = x =>
        {
            x.StartSequence(Waits("parent", ended));
            x.Invoke(() => delayedRan = true, 0.5f);
        });
        var child = rig.Probe("child", p =>
        {
            p.transform.SetParent(parent.transform);
            p.OnStart = x => x.StartSequence(Waits("child", ended));
        });
        // Never active, so it gets no Awake, and going down with its parents must not bring it an
        // OnDestroy either: its journal stays empty.
        var hiddenChild = rig.Probe("hiddenChild", p => p.transform.SetParent(child.transform), active: false);

        rig.Step(2);
        GameObject.Destroy(parent.gameObject);
        rig.Step(60);

        Assert.False(delayedRan);
        // Sorted because the order in which the two sequences end is left open.
        Assert.Equal(new[] { "child", "parent" }, ended.Order());
        Assert.All(new[] { parent.gameObject, child.gameObject, hiddenChild.gameObject }, o => Assert.False(o.IsAlive()));
        Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "OnDisable@3", "OnDestroy@3" }, rig.Of("child"));
        Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "OnDisable@3", "OnDestroy@3" }, rig.Of("parent"));
        Assert.Empty(rig.Of("hiddenChild"));
        Assert.Equal(0, rig.Runtime.Scheduler.RunningCount);
        Assert.Equal(0, rig.Runtime.Objects.Count);

        static IEnumerator<Wait> Waits(string label, List<string> ended)
        {
            try
            {
                while (true) yield return Wait.Seconds(0.05);
            }
            finally
            {
                // The loop above has no end of its own, so this runs only when the iterator is
                // disposed. A label in the list proves the sequence was ended, not merely left
                // unstepped.
                ended.Add(label);
            }
        }
    }

    [Fact]
    public void Work_begun_in_OnDestroy_does_not_outlive_the_object()
    {
        using var rig = new Rig();
        int steps = 0;
        bool delayedRan = false;
        var p = rig.Probe("a", x => x.OnDestroyed = s =>
        {
            s.StartSequence(Forever());
            s.Invoke(() => delayedRan = true, 0.01f);
        });

        GameObject.Destroy(p.gameObject);
        rig.Step(5);

        // One step is allowed because starting a sequence may run its body up to the first yield.
        // A second would mean it was resumed after its owner was gone.
        Assert.True(steps <= 1, $"{steps} steps after destruction");
        Assert.False(delayedRan);
        Assert.Equal(0, rig.Runtime.Scheduler.RunningCount);

        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                steps++;
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// The delays include one far shorter than a frame (0.000001 s), which must still wait for a
    /// frame's end, and one of about a single frame (0.05 s at 20 frames a second).
    /// </summary>
    [Theory]
    [InlineData(0.1f, 60)]
    [InlineData(0.5f, 60)]
    [InlineData(0.000001f, 60)]
    [InlineData(0.05f, 20)]
    public void Destroy_after_a_delay_happens_at_the_end_of_the_first_frame_whose_scaled_time_reaches_it(float seconds, int fps)
    {
        using var rig = new Rig(frameSeconds: 1.0 / fps);
        var victim = rig.Probe("victim");
        rig.Step(2);
        double t0 = rig.Clock.ScaledTime;
        GameObject.Destroy(victim.gameObject, seconds);

        long destroyedAfter = -1;
        Assert.True(rig.Host.StepUntil(() =>
        {
            if (!victim.gameObject.IsAlive()) return true;
            // Being alive is allowed only while the due time lies ahead. With the check after the
            // loop, this pins the first frame to reach that time without counting frames, which
            // rounding could shift by one.
            Assert.True(rig.Clock.ScaledTime < t0 + seconds, $"alive after frame {rig.Frame} at {rig.Clock.ScaledTime}");
            return false;
        }, 200));
        destroyedAfter = rig.Frame;

        Assert.True(rig.Clock.ScaledTime >= t0 + seconds);
        Assert.Equal(new[] { $"OnDisable@{destroyedAfter}", $"OnDestroy@{destroyedAfter}" }, rig.Of("victim").Skip(3));
    }

    [Fact]
    public void IsAlive_is_false_for_null_and_destroyed_objects_and_their_components_and_hooks_run_once()
    {
        using var rig = new Rig();
        GameObject? none = null;
        Probe? noProbe = null;
        var p = rig.Probe("a");

        Assert.False(none.IsAlive());
        Assert.False(noProbe.IsAlive());
        Assert.True(p.gameObject.IsAlive());

        GameObject.Destroy(p.gameObject);
        // This second request is still waiting when the first one destroys the object at the end
        // of frame 1; it must not run the hooks again.
        GameObject.Destroy(p.gameObject, 0.01f);
        rig.Step();
        GameObject.Destroy(p.gameObject);
        GameObject.Destroy(none);
        rig.Step(3);

        Assert.False(p.gameObject.IsAlive());
        Assert.False(p.IsAlive());
        Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "OnDisable@1", "OnDestroy@1" }, rig.Of("a"));
    }

    [Fact]
    public void A_destruction_requested_by_OnDestroy_happens_in_the_same_end_of_frame()
    {
        using var rig = new Rig();
        var second = rig.Probe("second");
        // The request arrives while frame 1's destructions are already under way. Handling only
        // those known at the start would leave second alive until frame 2, but its journal must
        // end at 1.
        var first = rig.Probe("first", p => p.OnDestroyed = _ => GameObject.Destroy(second.gameObject));

        GameObject.Destroy(first.gameObject);
        rig.Step();

        Assert.False(second.gameObject.IsAlive());
        Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "OnDisable@1", "OnDestroy@1" }, rig.Of("second"));
    }
}
