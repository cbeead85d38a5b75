/*
 * Drives sequences (iterators that yield Wait values) and delayed calls through a Rig, and checks
 * when their code runs and how they end. A test starts them on probes, either directly, before or
 * between frames, or from a probe's OnStart, then advances with rig.Step. The iterators are local
 * functions that write frame numbers or labels into captured variables, so the asserts can compare
 * exact order and frame. A scheduler RunningCount of 0 at the end shows that nothing is left
 * waiting.
 */
namespace Gridfall.Engine.Tests;

public sealed class SequenceTests
{
    [Fact]
    public void The_first_step_runs_inside_StartSequence_and_a_sequence_without_waits_ends_there()
    {
        using var rig = new Rig();
        var p = rig.Probe("a");
        var order = new List<string>();

        order.Add("before");
        var waiting = p.StartSequence(Steps(withWait: true));
        order.Add("after");
        // With no wait to yield, the iterator finishes inside this call, so the handle is already
        // dead on return and RunningCount counts just the waiting one.
        var done = p.StartSequence(Steps(withWait: false));

        Assert.Equal(new[] { "before", "step 1", "after", "step 1", "step 2" }, order);
        Assert.True(waiting.IsRunning);
        Assert.False(done.IsRunning);
        Assert.Equal(1, rig.Runtime.Scheduler.RunningCount);

        IEnumerator<Wait> Steps(bool withWait)
        {
            order.Add("step 1");
            if (withWait) yield return Wait.NextFrame;
            order.Add("step 2");
        }
    }

    [Fact]
    public void A_sequence_started_by_another_sequence_runs_to_its_first_wait_before_the_starter_goes_on()
    {
        using var rig = new Rig();
        var order = new List<string>();
        rig.Probe("a", p => p.OnStart = x => x.StartSequence(Outer(x)));

        rig.Step(3);

        Assert.Equal(new[] { "outer@1", "inner@2", "outer again@2", "inner again@3" }, order);

        IEnumerator<Wait> Outer(Probe x)
        {
            order.Add($"outer@{rig.Frame}");
            yield return Wait.NextFrame;
            // Inner starts while frame 2's resumes are under way. Its first part runs nested in
            // this call, hence "inner@2" before "outer again@2", and its own wait must not be
            // served in the same frame, so "inner again" comes in frame 3.
            x.StartSequence(Inner());
            order.Add($"outer again@{rig.Frame}");
        }

        IEnumerator<Wait> Inner()
        {
            order.Add($"inner@{rig.Frame}");
            yield return Wait.NextFrame;
            order.Add($"inner again@{rig.Frame}");
        }
    }

    public enum Ending
    {
        Stop,
        StopAll,
        StopsItself,
        Deactivated,
        ParentDeactivated,
        Destroyed,
        SceneLoaded,
    }

    /// <summary>
    /// The sequence starts in frame 1 and each ending strikes in frame 3 by one of three routes:
    /// inside the iterator, in OnUpdate, or in the switch after Step(3). A new Ending value needs a
    /// trigger in one of them, or the loop runs on to frame 8 and the asserts fail.
    /// </summary>
    [Theory]
    [InlineData(Ending.Stop)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.StopsItself)]
    [InlineData(Ending.Deactivated)]
    [InlineData(Ending.ParentDeactivated)]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.SceneLoaded)]
    public void An_ended_sequence_takes_no_further_step_and_its_finally_blocks_run_once(Ending ending)
    {
        using var rig = new Rig();
        rig.Runtime.Scenes.Register("empty", () => { });
        var steps = new List<long>();
        var finallies = new List<long>();
        bool restOfStepRan = false;
        // Stays default during the first step, because StartSequence returns the handle only after
        // that step has run. StopsItself can therefore use it only from a later step, here the one
        // in frame 3.
        Sequence sequence = default;
        var parent = rig.Spawn("parent");
        var p = rig.Probe("a", x =>
        {
            x.transform.SetParent(parent.transform);
            x.OnStart = self => sequence = self.StartSequence(Loop());
            x.OnUpdate = self =>
            {
                if (rig.Frame != 3) return;
                if (ending == Ending.Destroyed) GameObject.Destroy(self.gameObject);
                if (ending == Ending.SceneLoaded) Scenes.Load("empty");
            };
        });

        rig.Step(3);
        // rig.Frame is still 3 between the two Step calls. The finally block must run within these
        // calls to record 3; put off to the next frame it would record 4.
        switch (ending)
        {
            case Ending.Stop: p.StopSequence(sequence); break;
            case Ending.StopAll: p.StopAllSequences(); break;
            case Ending.Deactivated: p.gameObject.SetActive(false); break;
            case Ending.ParentDeactivated: parent.SetActive(false); break;
        }

        rig.Step(5);

        Assert.Equal(new long[] { 1, 2, 3 }, steps);
        Assert.Equal(new long[] { 3 }, finallies);
        Assert.False(sequence.IsRunning);
        Assert.Equal(ending == Ending.StopsItself, restOfStepRan);
        Assert.Equal(0, rig.Runtime.Scheduler.RunningCount);

        IEnumerator<Wait> Loop()
        {
            try
            {
                while (true)
                {
                    steps.Add(rig.Frame);
                    if (ending == Ending.StopsItself && rig.Frame == 3)
                    {
                        // Stopping from within the running step does not cut it short: the code
                        // goes on to the next yield, and the finally block still runs in frame 3.
                        sequence.Stop();
                        restOfStepRan = true;
                    }

                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                finallies.Add(rig.Frame);
            }
        }
    }

    [Fact]
    public void A_finally_block_may_stop_a_sibling_sequence_while_its_owner_is_deactivated()
    {
        using var rig = new Rig();
        var p = rig.Probe("a");
        Sequence first = default;
        int finallies = 0;
        first = p.StartSequence(Waits(null));
        // Ending this one calls Stop on its sibling while the owner's deactivation is ending both.
        // Whichever goes first, each finally block must run once, so the count is 2 and not 3.
        var second = p.StartSequence(Waits(() => first.Stop()));

        p.gameObject.SetActive(false);

        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        Assert.Equal(2, finallies);
        Assert.Equal(0, rig.Runtime.Scheduler.RunningCount);

        IEnumerator<Wait> Waits(Action? onEnd)
        {
            try
            {
                while (true) yield return Wait.NextFrame;
            }
            finally
            {
                finallies++;
                onEnd?.Invoke();
            }
        }
    }

    [Fact]
    public void An_exception_in_a_sequence_is_logged_with_the_owner_name_ends_it_and_the_frame_goes_on()
    {
        // One for each of the two throwing iterators below; the log assert expects the same
        // number.
        using var rig = new Rig { ExpectedExceptions = 2 };
        var bystanderSteps = new List<long>();
        bool finallyRan = false;
        Sequence failing = default;
        rig.Probe("thrower", p => p.OnStart = x =>
        {
            // Takes its first step in frame 1 and throws when resumed in frame 2. The next one
            // throws inside StartSequence itself, so failures on a resume and on a first step are
            // both covered.
            failing = x.StartSequence(ThrowsOnSecondStep());
            x.StartSequence(ThrowsAtOnce());
        });
        var bystander = rig.Probe("bystander", p => p.OnStart = x => x.StartSequence(Bystander()));

        rig.Step(4);

        Assert.False(failing.IsRunning);
        Assert.True(finallyRan);
        // The throws fall in frames 1 and 2, yet the bystander steps in each of the four frames,
        // so a failure costs other objects nothing.
        Assert.Equal(new long[] { 1, 2, 3, 4 }, bystanderSteps);
        Assert.Equal(4, bystander.Updates);
        var logged = rig.Runtime.Log.Lines.Where(l => l.Contains("exception", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, logged.Count);
        Assert.All(logged, l => Assert.Contains("'thrower'", l, StringComparison.Ordinal));
        Assert.Contains(logged, l => l.Contains("second step", StringComparison.Ordinal));
        Assert.Contains(logged, l => l.Contains("first step", StringComparison.Ordinal));

        IEnumerator<Wait> ThrowsOnSecondStep()
        {
            try
            {
                yield return Wait.NextFrame;
                throw new InvalidOperationException("second step");
            }
            finally
            {
                finallyRan = true;
            }
        }

        IEnumerator<Wait> ThrowsAtOnce()
        {
            // The yield break makes this method an iterator. Without a yield, calling
            // ThrowsAtOnce() would throw before StartSequence was entered. Throwing through Fail
            // keeps the yield break reachable for the compiler.
            Fail("first step");
            yield break;
        }

        static void Fail(string message) => throw new InvalidOperationException(message);

        IEnumerator<Wait> Bystander()
        {
            while (true)
            {
                bystanderSteps.Add(rig.Frame);
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void The_handle_of_an_ended_sequence_cannot_reach_a_later_one()
    {
        using var rig = new Rig();
        var p = rig.Probe("a");
        int laterSteps = 0;
        var ended = p.StartSequence(Once());
        // Once begins before frame 1 and ends when it resumes there, so it is over by now.
        rig.Step(2);

        // Ended sequences are reused for later starts: the old handle must not stop the new one.
        var later = p.StartSequence(Counting());
        ended.Stop();
        p.StopSequence(ended);
        rig.Step(3);

        Assert.False(ended.IsRunning);
        Assert.True(later.IsRunning);
        // One step inside StartSequence and one in each of three frames make 4. Had the old handle
        // reached the new sequence, the count would have stayed at 1.
        Assert.Equal(4, laterSteps);
        later.Stop();
        Assert.False(later.IsRunning);
        Assert.Equal(0, rig.Runtime.Scheduler.RunningCount);

        static IEnumerator<Wait> Once()
        {
            yield return Wait.NextFrame;
        }

        IEnumerator<Wait> Counting()
        {
            while (true)
            {
                laterSteps++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_sequence_on_an_inactive_object_does_not_start()
    {
        using var rig = new Rig();
        var p = rig.Probe("a", active: false);
        bool ran = false;

        var sequence = p.StartSequence(Routine());
        rig.Step(2);

        // Even the first step, which otherwise runs inside StartSequence, is not taken, and the
        // returned handle is not running.
        Assert.False(ran);
        Assert.False(sequence.IsRunning);
        Assert.Equal(0, rig.Runtime.Scheduler.RunningCount);

        IEnumerator<Wait> Routine()
        {
            ran = true;
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void A_delayed_call_runs_once_when_its_scaled_time_is_over()
    {
        using var rig = new Rig();
        var calls = new List<(double Before, double Now)>();
        var p = rig.Probe("a");

        // Stores this frame's clock and the previous frame's, so the assert can show that the call
        // came in the first frame at or past 0.1f. Running 20 frames leaves room for a wrong
        // repeat, which Assert.Single would catch.
        p.Invoke(() => calls.Add((rig.Clock.ScaledTime - rig.Clock.DeltaTime, rig.Clock.ScaledTime)), 0.1f);
        rig.Step(20);

        var call = Assert.Single(calls);
        Assert.True(call.Now >= 0.1f && call.Before < 0.1f, $"ran at {call.Now}, previous frame {call.Before}");
        Assert.Equal(0, rig.Runtime.Scheduler.RunningCount);
    }

    [Fact]
    public void Delayed_calls_and_destructions_made_from_spent_ones_run_once_each_at_their_own_time()
    {
        // A spent call is reused for the next: one made inside another's action, or after one that was stopped,
        // must still run once, at its own time, for its own owner.
        using var rig = new Rig();
        var heard = new List<string>();
        var a = rig.Probe("a");
        var b = rig.Probe("b");
        var doomed = rig.Probe("doomed");
        var target = rig.Probe("target");

        // Due after 0.1 s, six frames of 1/60 s, so it runs in frame 6. The nested call counts
        // from there and lands in frame 12; the destruction, 0.2 s on, lands in frame 18.
        a.Invoke(() =>
        {
            heard.Add($"a1@{rig.Frame}");
            a.Invoke(() => heard.Add($"a2@{rig.Frame}"), 0.1f);
            GameObject.Destroy(target.gameObject, 0.2f);
        }, 0.1f);
        // Would be due around frame 18, but its owner is destroyed after frame 2, so it must never
        // be heard.
        doomed.Invoke(() => heard.Add($"doomed@{rig.Frame}"), 0.3f);
        rig.Step(2);
        GameObject.Destroy(doomed.gameObject);
        rig.Step();
        // Made after frame 3 and due three frames later, in frame 6 like a1. Since a1 was made
        // first, it is heard first.
        b.Invoke(() => heard.Add($"b@{rig.Frame}"), 0.05f);
        rig.Step(40);

        Assert.Equal(new[] { "a1@6", "b@6", "a2@12" }, heard);
        Assert.False(target.gameObject.IsAlive());
        Assert.Equal(new[] { "OnDisable@18", "OnDestroy@18" }, rig.Of("target").Where(l => l.StartsWith("OnD", StringComparison.Ordinal)));
        Assert.Equal(0, rig.Runtime.Scheduler.RunningCount);
    }
}
