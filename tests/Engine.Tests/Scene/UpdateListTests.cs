/*
 * Checks which behaviours get their per-frame and physics-step hooks, and in what order, as
 * objects are hidden, shown or stop their own updates. Two small behaviours count their calls and
 * write their object's name to a shared journal, which the tests clear just before the frame or
 * step whose order they compare. The order must be that of creation, whatever happened in between.
 */
namespace Gridfall.Engine.Tests;

public class UpdateListTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public int StopAfter = int.MaxValue;
        public List<string>? Journal;

        protected internal override void Update()
        {
            Updates++;
            Journal?.Add(name);
            // Comes after the count and the journal entry, so the update that reaches the limit is
            // still recorded; with StopAfter at 1 there is exactly one.
            if (Updates >= StopAfter) StopUpdates();
        }
    }

    private sealed class Stepper : Behaviour
    {
        public int Steps;
        public List<string>? Journal;
        public GameObject? ShowOnStart;

        protected internal override void Start() => ShowOnStart?.SetActive(true);

        protected internal override void FixedUpdate()
        {
            Steps++;
            Journal?.Add(name);
        }
    }

    [Fact]
    public void Behaviours_waiting_on_hidden_objects_start_once_shown_and_step_in_creation_order_with_the_rest()
    {
        using var rig = new Rig();
        var journal = new List<string>();
        var steppers = Enumerable.Range(0, 6).Select(i =>
        {
            var s = new GameObject($"s{i}").AddComponent<Stepper>();
            s.Journal = journal;
            return s;
        }).ToArray();
        // Hidden before any frame has run, so these two have not started and must wait through all
        // 30 frames.
        steppers[1].gameObject.SetActive(false);
        steppers[3].gameObject.SetActive(false);
        rig.Host.Step(30);
        Assert.Equal(0, steppers[1].Steps + steppers[3].Steps);

        // Shown by another behaviour's Start, a frame later than the frames that found it waiting.
        var shower = new GameObject("shower").AddComponent<Stepper>();
        // Start runs in a later frame, not inside AddComponent, so setting the field here is early
        // enough. The shower has no journal and stays out of the order compared below.
        shower.ShowOnStart = steppers[3].gameObject;
        rig.Host.Step(4);
        Assert.True(steppers[3].Steps > 0);
        steppers[1].gameObject.SetActive(true);
        rig.Host.Step(2);

        journal.Clear();
        // Worth one physics step, so each name appears once. s3 and s1 started late, and in that
        // order, yet must step in their places by creation.
        rig.Host.Advance(0.02);
        Assert.Equal(new[] { "s0", "s1", "s2", "s3", "s4", "s5" }, journal);
    }

    [Fact]
    public void A_behaviour_that_stops_its_updates_is_never_updated_again_and_the_rest_keep_their_order()
    {
        using var rig = new Rig();
        var journal = new List<string>();
        var counters = Enumerable.Range(0, 300)
            .Select(i =>
            {
                var c = new GameObject($"c{i}").AddComponent<Counter>();
                c.Journal = journal;
                // Every third counter stops in its first update, so 100 of the 300 leave while the
                // list is being run through.
                c.StopAfter = i % 3 == 0 ? 1 : int.MaxValue;
                return c;
            })
            .ToList();

        rig.Host.Step(5);
        Assert.All(counters.Where((_, i) => i % 3 == 0), c => Assert.Equal(1, c.Updates));
        Assert.All(counters.Where((_, i) => i % 3 != 0), c => Assert.Equal(5, c.Updates));

        // After the stopped ones were dropped from the list, the others still run in creation order.
        journal.Clear();
        rig.Host.Step();
        var expected = counters.Where((_, i) => i % 3 != 0).Select(c => c.name);
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Physics_step_hooks_run_for_behaviours_that_have_them_while_active()
    {
        using var rig = new Rig();
        var stepper = new GameObject("stepper").AddComponent<Stepper>();
        var hidden = new GameObject("hidden").AddComponent<Stepper>();
        hidden.gameObject.SetActive(false);
        rig.Host.Advance(1);
        // One second holds about 50 physics steps; the range allows for one more or less at the
        // ends.
        Assert.InRange(stepper.Steps, 49, 51);
        Assert.Equal(0, hidden.Steps);
    }
}
