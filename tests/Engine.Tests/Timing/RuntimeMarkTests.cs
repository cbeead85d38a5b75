/*
 * Checks the two ways to make a runtime repeat another run: resuming from a mark, which carries on
 * the clock, the random draws and the physics backlog, and a frame journal, which replaces the
 * time and input given to a frame.
 */
namespace Gridfall.Engine.Tests;

public sealed class RuntimeMarkTests
{
    [Fact]
    public void A_fresh_runtime_resumed_from_a_mark_goes_on_with_the_same_clock_draws_and_physics_steps()
    {
        using var first = new Runtime(new RuntimeOptions { Seed = 42, Log = new Log { ToStandardError = false } });
        var host = new HeadlessHost(first, 1.0 / 70);
        for (int i = 0; i < 37; i++)
        {
            first.Random.Range(0, 10);
            first.Random.Range(0f, 1f);
            host.Step();
        }

        // Taken before the 20 draws below, so the resumed runtime must produce those same draws
        // and then run the same 5 frames.
        var mark = first.Mark;
        long stepsAtMark = first.Physics.StepCount;
        var expected = Enumerable.Range(0, 20).Select(_ => first.Random.Range(0, 1000)).ToArray();
        host.Step(5);

        using var second = new Runtime(new RuntimeOptions { Seed = 42, Log = new Log { ToStandardError = false } });
        second.ResumeFrom(mark);
        Assert.Equal(mark, second.Mark);
        Assert.Equal(expected, Enumerable.Range(0, 20).Select(_ => second.Random.Range(0, 1000)).ToArray());
        new HeadlessHost(second, 1.0 / 70).Step(5);
        // At 70 frames a second the physics backlog carries over from frame to frame: it is part of the mark.
        Assert.Equal((first.Clock.FrameCount, first.Clock.ScaledTime, first.Clock.UnscaledTime, first.Physics.StepCount - stepsAtMark),
            (second.Clock.FrameCount, second.Clock.ScaledTime, second.Clock.UnscaledTime, second.Physics.StepCount));
        // A runtime that has already run frames must refuse a mark.
        Assert.Throws<InvalidOperationException>(() => second.ResumeFrom(mark));
    }

    [Fact]
    public void A_journal_supplies_the_delta_and_the_input_each_frame_runs_on()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log { ToStandardError = false } });
        var journal = new FixedJournal();
        runtime.Journal = journal;
        runtime.Input.SetKey(Key.Left, true);
        runtime.Frame(0.5);
        // The caller passed 0.5 and held Left, but the frame must run on the journal's 0.25 and
        // its Right key.
        Assert.Equal(0.25, runtime.Clock.UnscaledTime, 9);
        Assert.True(runtime.Input.IsDown(Key.Right));
        Assert.False(runtime.Input.IsDown(Key.Left));
    }

    private sealed class FixedJournal : IFrameJournal
    {
        public double Clock(double unscaledDelta) => 0.25;

        public void Input(InputState input)
        {
            input.SetKey(Key.Left, false);
            input.SetKey(Key.Right, true);
        }
    }
}
