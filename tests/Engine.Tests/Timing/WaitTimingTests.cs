/*
 * Checks in which frame a wait ends, for scaled, realtime and next-frame waits under varying frame
 * lengths and time scales. Iterators note the frame or clock before they yield and again when they
 * resume; the tests compare this with a frame worked out by hand or with the first recorded clock
 * value that reaches the wait's end. BeginFrom, Make and ShortWaits serve the test of short waits,
 * which crosses the kinds of wait with the places a sequence can start from. A time scale set
 * between frames governs the next frame, and one set inside a frame leaves that frame unchanged.
 */
namespace Gridfall.Engine.Tests;

public sealed class WaitTimingTests
{
    /// <summary>
    /// BeginFrom pairs each value with a setup and a starting frame. A value without its own case
    /// there would fall into the default, which loads a scene.
    /// </summary>
    public enum Origin
    {
        BeforeFirstFrame,
        Start,
        Update,
        ResumePhase,
        DelayedCall,
        EndOfFrame,
        SceneLoad,
    }

    public enum Short
    {
        Micro,
        Nano,
        Pico,
        Zero,
        NextFrame,
    }

    /// <summary>
    /// NextFrame is handled by the last arm, so a new Short value without an arm would silently be
    /// tested as NextFrame.
    /// </summary>
    private static Wait Make(Short kind) => kind switch
    {
        Short.Micro => Wait.Seconds(0.000001),
        Short.Nano => Wait.Seconds(1e-9),
        Short.Pico => Wait.Seconds(1e-12),
        Short.Zero => Wait.Seconds(0),
        _ => Wait.NextFrame,
    };

    public static TheoryData<Short, Origin> ShortWaits()
    {
        // Five kinds times seven origins give 35 cases. The values are read from the enums, so a
        // new member is included without a change here.
        var data = new TheoryData<Short, Origin>();
        foreach (var kind in Enum.GetValues<Short>())
        {
            foreach (var origin in Enum.GetValues<Origin>()) data.Add(kind, origin);
        }

        return data;
    }

    /// <summary>Starts <paramref name="routine"/> from <paramref name="origin"/>; returns the frame it should begin in.</summary>
    private static long BeginFrom(Rig rig, Origin origin, Func<IEnumerator<Wait>> routine)
    {
        const int frame = 3;
        switch (origin)
        {
            case Origin.BeforeFirstFrame:
                // OnAwake runs while the probe is being made, before any step, so the frame is
                // still 0.
                rig.Probe("a", p => p.OnAwake = x => x.StartSequence(routine()));
                return 0;
            case Origin.Start:
                rig.Probe("a", p => p.OnStart = x => x.StartSequence(routine()));
                return 1;
            case Origin.Update:
                // OnUpdate keeps being called, so the test for one exact frame is what makes the
                // routine start just once.
                rig.Probe("a", p => p.OnUpdate = x => { if (Time.frameCount == frame) x.StartSequence(routine()); });
                return frame;
            case Origin.ResumePhase:
                // Outer begins in frame 1 and loops until it is resumed in frame 3, so the routine
                // starts from inside another sequence's resume.
                rig.Probe("a", p => p.OnStart = x => x.StartSequence(Outer(x)));
                return frame;
            case Origin.DelayedCall:
                // Made in frame 1, when the clock is at about 0.017 s, so it is due at about 0.047
                // s: after frame 2 (0.033 s) and by frame 3 (0.05 s).
                rig.Probe("a", p => p.OnStart = x => x.Invoke(() => x.StartSequence(routine()), 0.03f));
                return 3;
            case Origin.EndOfFrame:
                // The routine needs an owner that outlives the frame, so it is started on this
                // probe; the destroyed one only triggers it.
                var owner = rig.Probe("a");
                rig.Probe("b", p =>
                {
                    p.OnUpdate = x => { if (Time.frameCount == frame) GameObject.Destroy(x.gameObject); };
                    p.OnDestroyed = _ => owner.StartSequence(routine());
                });
                return frame;
            default:
                rig.Runtime.Scenes.Register("next", () => rig.Probe("a", p => p.OnAwake = x => x.StartSequence(routine())));
                rig.Probe("loader", p => p.OnUpdate = _ => { if (Time.frameCount == frame) Scenes.Load("next"); });
                return frame;
        }

        IEnumerator<Wait> Outer(Probe x)
        {
            while (Time.frameCount < frame) yield return Wait.NextFrame;
            x.StartSequence(routine());
        }
    }

    [Theory]
    [MemberData(nameof(ShortWaits))]
    public void A_wait_shorter_than_a_frame_resumes_on_the_next_frame_wherever_it_began(Short kind, Origin origin)
    {
        using var rig = new Rig();
        long began = -1, resumed = -1;
        long expectedBegin = BeginFrom(rig, origin, Routine);
        rig.Step(8);

        Assert.Equal(expectedBegin, began);
        // Strict both ways: even a wait of zero must not resume in the frame it began in, and none
        // may take a second frame.
        Assert.Equal(began + 1, resumed);

        IEnumerator<Wait> Routine()
        {
            began = rig.Frame;
            yield return Make(kind);
            resumed = rig.Frame;
        }
    }

    /// <summary>
    /// The last two columns bound the frames waited: seconds times fps, times the scale for scaled
    /// waits, with one frame more where rounding may fall just short. 0.1 s at 60 fps is 6 or 7
    /// frames, and at scale 0.5 it is 12 or 13. At scale 2000 a frame adds about 33.3 s, so 33 s
    /// takes one frame and 40 s takes two.
    /// </summary>
    [Theory]
    [InlineData(0.1, 60, 1.0, false, 1, 6, 7)]
    [InlineData(0.1, 60, 1.0, false, 8, 6, 7)]
    [InlineData(0.1f, 60, 1.0, false, 2, 6, 7)]
    [InlineData(1.0 / 60, 60, 1.0, false, 1, 1, 2)]
    [InlineData(0.02, 50, 1.0, false, 1, 1, 2)]
    [InlineData(0.1, 30, 1.0, false, 2, 3, 4)]
    [InlineData(0.25, 144, 1.0, false, 3, 36, 37)]
    [InlineData(0.1, 60, 0.5, false, 1, 12, 13)]
    [InlineData(0.1, 60, 1.0, true, 1, 6, 7)]
    [InlineData(0.1, 60, 0.0, true, 4, 6, 7)]
    [InlineData(0.5, 60, 3.0, true, 1, 30, 31)]
    [InlineData(8.004, 60, 1.0, false, 2, 480, 481)]
    [InlineData(10.0, 60, 1.0, false, 1, 600, 601)]
    [InlineData(30.0, 60, 3.0, false, 1, 600, 601)]
    [InlineData(20.0, 60, 1.0, true, 5, 1200, 1201)]
    [InlineData(0.5, 60, 2000.0, false, 1, 1, 1)]
    [InlineData(33.0, 60, 2000.0, false, 1, 1, 1)]
    [InlineData(40.0, 60, 2000.0, false, 1, 2, 2)]
    public void A_wait_resumes_in_the_first_frame_whose_clock_reaches_its_end_and_never_earlier(
        double seconds, int fps, double scale, bool realtime, int startFrame, int minFrames, int maxFrames)
    {
        using var rig = new Rig(frameSeconds: 1.0 / fps);
        rig.Runtime.Clock.TimeScale = (float)scale;
        var clockAt = new Dictionary<long, double>();
        double t0 = double.NaN;
        long resumed = -1;
        rig.Probe("a", p => p.OnUpdate = x =>
        {
            clockAt[rig.Frame] = realtime ? rig.Clock.UnscaledTime : rig.Clock.ScaledTime;
            if (rig.Frame == startFrame) x.StartSequence(Routine());
        });

        // The limit lies above the longest case, 1201 frames from start frame 5.
        Assert.True(rig.Host.StepUntil(() => resumed > 0, 2000));

        // Searches the recorded clock instead of computing frame times, so rounding in the
        // accumulated time affects both sides alike. The range check after it catches a clock that
        // itself runs at the wrong rate.
        long expected = clockAt.Keys.Where(f => f > startFrame && clockAt[f] >= t0 + seconds).Min();
        Assert.Equal(expected, resumed);
        Assert.InRange(resumed - startFrame, minFrames, maxFrames);

        IEnumerator<Wait> Routine()
        {
            t0 = realtime ? rig.Clock.UnscaledTime : rig.Clock.ScaledTime;
            yield return realtime ? Wait.Realtime(seconds) : Wait.Seconds(seconds);
            resumed = rig.Frame;
        }
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 3)]
    public void A_sequence_resumes_at_most_once_per_frame_however_long_the_frame(double frameSeconds)
    {
        using var rig = new Rig(frameSeconds: frameSeconds);
        var frames = new List<long>();
        rig.Probe("a", p => p.OnStart = x =>
        {
            // A wait of 0.001 s fits over 300 times into a frame of 1/3 s. If a loop's new wait
            // were served in the frame it began in, the count would exceed 27.
            x.StartSequence(Loop(Wait.Seconds(0.001)));
            x.StartSequence(Loop(Wait.NextFrame));
            x.StartSequence(Loop(Wait.Realtime(0.001)));
        });

        rig.Step(10);

        // Three loops, each resuming once in each of frames 2 to 10.
        Assert.Equal(27, frames.Count);
        Assert.All(frames.GroupBy(f => f), g => Assert.Equal(3, g.Count()));

        IEnumerator<Wait> Loop(Wait wait)
        {
            while (true)
            {
                yield return wait;
                frames.Add(rig.Frame);
            }
        }
    }

    [Fact]
    public void Waits_that_end_in_the_same_frame_resume_in_the_order_they_began()
    {
        using var rig = new Rig(frameSeconds: 0.1);
        var order = new List<string>();
        rig.Probe("a", p => p.OnStart = x =>
        {
            // All five are made in frame 1 and are due by frame 2, since a frame lasts 0.1 s.
            // Their ends are deliberately out of order, 0.09 s first and 0.001 s last, so sorting
            // by end time would fail the assert.
            x.StartSequence(After("long scaled", Wait.Seconds(0.09)));
            x.StartSequence(After("realtime", Wait.Realtime(0.05)));
            x.StartSequence(After("next frame", Wait.NextFrame));
            x.Invoke(() => order.Add("delayed call"), 0.02f);
            x.StartSequence(After("short scaled", Wait.Seconds(0.001)));
        });

        rig.Step(2);

        Assert.Equal(new[] { "long scaled", "realtime", "next frame", "delayed call", "short scaled" }, order);

        IEnumerator<Wait> After(string label, Wait wait)
        {
            yield return wait;
            order.Add(label);
        }
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_delayed_work_and_physics_but_not_realtime_or_next_frame()
    {
        using var rig = new Rig();
        var resumed = new List<string>();
        int nextFrames = 0;
        var victim = rig.Spawn("victim");
        var p = rig.Probe("a");
        rig.Step(3);
        long stepsBefore = rig.Runtime.Physics.StepCount;
        // Set between frames 3 and 4, so the 30 frames that follow are all paused. They still make
        // 0.5 s of real time, well past the realtime wait of 0.1 s.
        Time.timeScale = 0;
        p.StartSequence(After("tiny", Wait.Seconds(1e-12)));
        p.StartSequence(After("scaled", Wait.Seconds(0.1)));
        p.StartSequence(After("realtime", Wait.Realtime(0.1)));
        p.StartSequence(EveryFrame());
        p.Invoke(() => resumed.Add("invoke"), 0.05f);
        GameObject.Destroy(victim, 0.05f);

        rig.Step(30);

        Assert.Equal(new[] { "realtime" }, resumed);
        Assert.Equal(30, nextFrames);
        Assert.Equal(stepsBefore, rig.Runtime.Physics.StepCount);
        Assert.True(victim.IsAlive());

        Time.timeScale = 1;
        // One frame at scale 1 adds 1/60 s, enough for the tiny wait but not for the work due
        // after 0.05 s.
        rig.Step();
        Assert.Equal(new[] { "realtime", "tiny" }, resumed);
        // Seven running frames make about 0.117 s, past both 0.05 and 0.1. The delayed call comes
        // before the scaled wait because it falls due in an earlier frame, although it was made
        // later.
        rig.Step(6);
        Assert.Equal(new[] { "realtime", "tiny", "invoke", "scaled" }, resumed);
        Assert.False(victim.IsAlive());
        Assert.True(rig.Runtime.Physics.StepCount > stepsBefore);

        IEnumerator<Wait> After(string label, Wait wait)
        {
            yield return wait;
            resumed.Add(label);
        }

        IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                nextFrames++;
            }
        }
    }

    [Fact]
    public void A_time_scale_set_during_a_frame_applies_from_the_next_frame()
    {
        using var rig = new Rig(frameSeconds: 0.02);
        var deltas = new Dictionary<long, float>();
        var steps = new Dictionary<long, long>();
        long scaledResumed = -1, realResumed = -1;
        rig.Probe("pauser", p => p.OnUpdate = _ =>
        {
            if (rig.Frame == 10) Time.timeScale = 0;
        });
        rig.Probe("watcher", p =>
        {
            p.OnStart = x => x.StartSequence(Scaled());
            p.OnUpdate = x =>
            {
                deltas[rig.Frame] = Time.deltaTime;
                steps[rig.Frame] = rig.Runtime.Physics.StepCount;
                // 0.3 s of real time is about 15 frames of 0.02 s, so the pause that starts in
                // frame 10 lasts until about frame 25.
                if (rig.Frame == 10) x.StartSequence(Unpause());
            };
        });

        rig.Step(60);

        Assert.Equal(0.02f, deltas[10]);
        Assert.Equal(0f, deltas[11]);
        // 0.5 s of scaled time: 9 frames before the pause, the rest after the realtime unpause.
        Assert.True(realResumed > 20);
        // Restoring the scale during realResumed leaves that frame paused: the physics count is
        // still that of frame 10, and the next frame adds one step.
        Assert.Equal(steps[10], steps[realResumed]);
        Assert.Equal(steps[10] + 1, steps[realResumed + 1]);
        Assert.Equal(0.02f, deltas[realResumed + 1]);
        // The wait of 0.499 s needs 25 frames, since 24 give only 0.48 s. Begun in frame 1, it
        // uses up nine in frames 2 to 10, which leaves 16 after realResumed.
        Assert.Equal(realResumed + (25 - 9), scaledResumed);

        IEnumerator<Wait> Scaled()
        {
            // The millisecond taken off keeps the end clear of the frame boundary at 0.5 s, where
            // rounding could cost another frame.
            yield return Wait.Seconds(0.5 - 0.001);
            scaledResumed = rig.Frame;
        }

        IEnumerator<Wait> Unpause()
        {
            yield return Wait.Realtime(0.3);
            realResumed = rig.Frame;
            Time.timeScale = 1;
        }
    }

    [Fact]
    public void A_tiny_wait_still_holds_at_time_scale_zero_late_in_a_long_game()
    {
        using var rig = new Rig();
        // Ten frames at this scale bring the scaled clock to about 166,667 s. Neighbouring doubles
        // there lie about 3e-11 apart, so adding 1e-12 gives the same number back. A plain
        // comparison of clock and end time would let the wait through while paused.
        Time.timeScale = 1e6f;
        rig.Step(10);
        Assert.True(rig.Clock.ScaledTime > 1e5);
        Time.timeScale = 0;
        bool resumed = false;
        rig.Probe("a").StartSequence(Routine());

        rig.Step(5);
        Assert.False(resumed);
        Time.timeScale = 1;
        rig.Step();
        Assert.True(resumed);

        IEnumerator<Wait> Routine()
        {
            yield return Wait.Seconds(1e-12);
            resumed = true;
        }
    }

    [Fact]
    public void A_wait_of_not_a_number_seconds_does_not_hold_back_other_waits()
    {
        using var rig = new Rig();
        long broken = -1, healthy = -1;
        var p = rig.Probe("a");
        // Comparisons with NaN are false, so its end cannot be ordered against others. Started
        // first, it could block the healthy wait behind it; it must instead resume on the next
        // frame, while 0.05 s ends in frame 3 as usual.
        p.StartSequence(Routine(Wait.Seconds(double.NaN), f => broken = f));
        p.StartSequence(Routine(Wait.Seconds(0.05), f => healthy = f));

        rig.Step(10);

        Assert.Equal(1, broken);
        Assert.Equal(3, healthy);

        IEnumerator<Wait> Routine(Wait wait, Action<long> done)
        {
            yield return wait;
            done(rig.Frame);
        }
    }

    [Fact]
    public void Many_waits_of_mixed_kinds_and_lengths_each_resume_when_their_clock_first_reaches_them()
    {
        using var rig = new Rig(seed: 77);
        var scaledAt = new Dictionary<long, double>();
        var realAt = new Dictionary<long, double>();
        var waits = new List<(bool Realtime, double Seconds, long BeganFrame, double BeganAt, long Ordinal)>();
        var resumes = new List<(int Wait, long Frame)>();
        var draws = new System.Random(5);
        rig.Probe("clock", p => p.OnUpdate = _ =>
        {
            scaledAt[rig.Frame] = rig.Clock.ScaledTime;
            realAt[rig.Frame] = rig.Clock.UnscaledTime;
        });
        var owner = rig.Probe("owner", p => p.OnUpdate = x =>
        {
            // Starts a waiter in frames 1, 6, 11 and so on to 396: 80 waiters of three waits each,
            // 240 in all, which is why more than 200 are expected at the end.
            if (rig.Frame % 5 == 1 && rig.Frame < 400) x.StartSequence(Waiter());
        });

        // The scale changes every 50 frames in a cycle of 250; for example, frames 50 to 99 are
        // paused and 150 to 199 run at 40. Both the scale and the frame length are set before the
        // step, so they govern that very frame.
        for (int frame = 1; frame <= 3000; frame++)
        {
            // Pauses, slow motion, fast forward and uneven frames.
            Time.timeScale = (frame / 50 % 5) switch { 0 => 1f, 1 => 0f, 2 => 0.5f, 3 => 40f, _ => 1f };
            rig.Host.FrameSeconds = 1.0 / 60 + (frame % 3) * 0.004;
            rig.Step();
        }

        Assert.Equal(waits.Count, resumes.Count);
        foreach (var (index, frame) in resumes)
        {
            var w = waits[index];
            var clock = w.Realtime ? realAt : scaledAt;
            // A wait of zero goes by the frame count and ends on the next frame even during a
            // pause. A longer one is held to the clock it was made for, from the values recorded
            // in each frame.
            long expected = w.Seconds <= 0
                ? w.BeganFrame + 1
                : clock.Keys.Where(f => f > w.BeganFrame && clock[f] >= w.BeganAt + w.Seconds).Min();
            Assert.True(expected == frame, $"wait {index} ({w.Seconds} s{(w.Realtime ? " realtime" : "")}) resumed in frame {frame}, expected {expected}");
        }

        // Within one frame, resumes must follow the order in which the waits began, whatever their
        // clock or length. Ordinal is the wait's place in the list.
        foreach (var frame in resumes.GroupBy(r => r.Frame))
        {
            var ordinals = frame.Select(r => waits[r.Wait].Ordinal).ToList();
            Assert.Equal(ordinals.Order(), ordinals);
        }

        Assert.True(waits.Count > 200);
        _ = owner;

        IEnumerator<Wait> Waiter()
        {
            for (int step = 0; step < 3; step++)
            {
                // The waiters share one seeded generator, so the order of resumes decides which
                // waiter draws which value. The checks therefore use the recorded waits and not
                // fixed numbers.
                bool realtime = draws.Next(4) == 0;
                double seconds = draws.Next(6) switch
                {
                    0 => 1e-9,
                    1 => 0,
                    2 => draws.NextDouble() * 0.1,
                    3 => draws.NextDouble() * 2,
                    4 => 7.9 + draws.NextDouble() * 0.2,
                    _ => draws.NextDouble() * 20,
                };
                int index = waits.Count;
                // Recorded before the yield, so the frame, clock and index are those of the moment
                // the wait begins; after the resume the index links the two lists.
                waits.Add((realtime, seconds, rig.Frame, realtime ? rig.Clock.UnscaledTime : rig.Clock.ScaledTime, index));
                yield return realtime ? Wait.Realtime(seconds) : Wait.Seconds(seconds);
                resumes.Add((index, rig.Frame));
            }
        }
    }
}
