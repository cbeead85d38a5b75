/*
 * Fixes the order and the frame in which an object's hooks run, from its creation, through hiding
 * and showing, to its destruction, also when a hook throws. Probes write their hook calls to the
 * journal of a Rig, which is stepped by hand, and the tests compare that journal in full or by
 * object. Waking is immediate for an active object, while Start waits for the next frame. A change
 * made between steps is stamped with the frame just ended, or 0 before the first.
 */
using System.Numerics;

namespace Gridfall.Engine.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void Deactivation_ends_sequences_but_not_delayed_calls_and_reactivation_enables_without_a_second_awake()
    {
        using var rig = new Rig();
        bool loopEnded = false;
        long invokedAt = -1;
        var p = rig.Probe("a", x => x.OnStart = s =>
        {
            s.StartSequence(Loop());
            s.Invoke(() => invokedAt = rig.Frame, 0.1f);
        });

        rig.Step(2);
        p.gameObject.SetActive(false);
        int updatesWhileShown = p.Updates;
        rig.Step(10);
        p.gameObject.SetActive(true);
        rig.Step(2);

        Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "OnDisable@2", "OnEnable@12" }, rig.Of("a"));
        Assert.True(loopEnded);
        // Called for in frame 1 and hidden after frame 2, the delayed call must fall in frames 3
        // to 12, the ones during which the object was inactive.
        Assert.InRange(invokedAt, 3, 12);
        // Only frames 13 and 14, after the reactivation, may add updates.
        Assert.Equal(updatesWhileShown + 2, p.Updates);

        IEnumerator<Wait> Loop()
        {
            try
            {
                while (true) yield return Wait.NextFrame;
            }
            finally
            {
                loopEnded = true;
            }
        }
    }

    public enum Hidden
    {
        Self,
        Parent,
        Grandparent,
    }

    [Theory]
    [InlineData(Hidden.Self)]
    [InlineData(Hidden.Parent)]
    [InlineData(Hidden.Grandparent)]
    public void An_object_created_hidden_gets_its_creation_hooks_at_its_first_showing_and_starts_the_frame_after(Hidden hidden)
    {
        using var rig = new Rig();
        var grandparent = rig.Spawn("grandparent", g => g.SetActive(hidden != Hidden.Grandparent));
        var parent = rig.Spawn("parent", g =>
        {
            g.transform.SetParent(grandparent.transform);
            g.SetActive(hidden != Hidden.Parent);
        });
        var p = rig.Probe("a", x => x.transform.SetParent(parent.transform), active: hidden != Hidden.Self);
        // The one object that was made inactive; showing it alone must make the whole chain
        // active.
        var hider = hidden switch { Hidden.Self => p.gameObject, Hidden.Parent => parent, _ => grandparent };

        rig.Step(3);
        Assert.Empty(rig.Journal);
        // Under a hidden parent or grandparent the object's own flag stays true, and only the
        // state in the hierarchy tells that it is not shown.
        Assert.True(p.gameObject.activeSelf || hidden == Hidden.Self);
        Assert.False(p.gameObject.activeInHierarchy);

        hider.SetActive(true);
        rig.Step(2);
        hider.SetActive(false);

        // Shown after frame 3, it wakes at once, starts in frame 4 and is updated in frames 4 and
        // 5 before it is hidden again.
        Assert.Equal(new[] { "Awake@3", "OnEnable@3", "Start@4", "OnDisable@5" }, rig.Of("a"));
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void An_object_that_hides_itself_in_Awake_is_not_disabled_before_it_was_ever_enabled()
    {
        using var rig = new Rig();
        var p = rig.Probe("a", x => x.OnAwake = s => s.gameObject.SetActive(false));

        rig.Step(2);
        p.gameObject.SetActive(true);
        rig.Step();

        // Hidden during Awake, it gets neither OnEnable nor OnDisable. Showing it after frame 2
        // brings the OnEnable that was held back, without a second Awake.
        Assert.Equal(new[] { "Awake@0", "OnEnable@2", "Start@3" }, rig.Of("a"));
    }

    [Fact]
    public void A_template_runs_creation_hooks_only_after_the_whole_tree_is_built_and_its_fields_are_set()
    {
        using var rig = new Rig();
        int childrenSeenInAwake = -1;
        bool outerRecipeDoneSeenByInner = false;
        bool outerRecipeDone = false;
        var inner = new Template("inner", () =>
        {
            var obj = new GameObject("inner");
            var probe = obj.AddComponent<Probe>();
            probe.Journal = rig.Journal;
            // Copies the outer flag at the moment of waking. The inner recipe is complete long
            // before the outer one, so the copy is true only if the inner hooks wait for the
            // outermost recipe to return.
            probe.OnAwake = _ => outerRecipeDoneSeenByInner = outerRecipeDone;
            return obj;
        });
        var outer = new Template("outer", () =>
        {
            var root = new GameObject("root");
            var rootProbe = root.AddComponent<Probe>();
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<Probe>().Journal = rig.Journal;
            GameObject.Instantiate(inner).transform.SetParent(child.transform, false);
            // Set after AddComponent: a probe woken early would have no journal to write Awake to.
            rootProbe.Journal = rig.Journal;
            rootProbe.OnAwake = s => childrenSeenInAwake = s.transform.childCount;
            outerRecipeDone = true;
            return root;
        });

        rig.Step(2);
        GameObject.Instantiate(outer);

        // Parents come before children, and each object gets both Awake and OnEnable before the
        // next one wakes.
        Assert.Equal(
            new[] { "root.Awake@2", "root.OnEnable@2", "child.Awake@2", "child.OnEnable@2", "inner.Awake@2", "inner.OnEnable@2" },
            rig.Journal);
        // Counts direct children only: inner hangs under child, not under root.
        Assert.Equal(1, childrenSeenInAwake);
        Assert.True(outerRecipeDoneSeenByInner);
    }

    /// <summary>
    /// Each row names an overload and the placement expected of it. The recipe below puts the
    /// object at (1, 2, 3) turned 90 degrees about Y, so the first row expects both unchanged, the
    /// second a new position with the old rotation, and the third both replaced.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Placements() => new()
    {
        { "template", new Vector3(1, 2, 3), new Vector3(0, 90, 0) },
        { "position", new Vector3(7, 0, -4), new Vector3(0, 90, 0) },
        { "position and rotation", new Vector3(7, 0, -4), new Vector3(0, 0, 45) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Instantiate_places_the_root_and_keeps_the_recipe_rotation_unless_given_one(string overload, Vector3 position, Vector3 euler)
    {
        using var rig = new Rig();
        var template = new Template("t", () =>
        {
            var obj = new GameObject("t");
            obj.transform.position = new Vector3(1, 2, 3);
            obj.transform.eulerAngles = new Vector3(0, 90, 0);
            return obj;
        });

        var made = overload switch
        {
            "template" => GameObject.Instantiate(template),
            "position" => GameObject.Instantiate(template, position),
            _ => GameObject.Instantiate(template, position, EulerMath.FromEuler(euler)),
        };

        Assert.Equal(position, made.transform.position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.99999 leaves room for about half a degree.
        Assert.True(Quaternion.Dot(EulerMath.FromEuler(euler), made.transform.rotation) > 0.99999f, $"rotation {made.transform.eulerAngles}");
    }

    [Fact]
    public void Objects_made_during_the_update_phase_wake_at_once_and_start_the_next_frame_before_their_first_step_or_update()
    {
        using var rig = new Rig(frameSeconds: 0.02);
        rig.Probe("spawner", p =>
        {
            p.OnStart = _ => rig.Probe("fromStart", x => x.JournalEveryFrame = true);
            p.OnUpdate = _ =>
            {
                if (rig.Frame == 2) rig.Probe("fromUpdate", x => x.JournalEveryFrame = true);
            };
        });

        rig.Step(4);

        // There is no FixedUpdate@2 because a frame's physics steps come before its starts: the
        // object starts in frame 2 and gets its first step in frame 3.
        Assert.Equal(
            new[] { "Awake@1", "OnEnable@1", "Start@2", "Update@2", "FixedUpdate@3", "Update@3", "FixedUpdate@4", "Update@4" },
            rig.Of("fromStart"));
        Assert.Equal(
            new[] { "Awake@2", "OnEnable@2", "Start@3", "Update@3", "FixedUpdate@4", "Update@4" },
            rig.Of("fromUpdate"));
    }

    [Fact]
    public void One_frame_runs_physics_steps_then_starts_then_updates_then_sequences_then_destructions()
    {
        using var rig = new Rig(frameSeconds: 0.02);
        foreach (var name in new[] { "a", "b" })
        {
            rig.Probe(name, p =>
            {
                p.JournalEveryFrame = true;
                p.OnAwake = x =>
                {
                    x.StartSequence(Loop(x));
                    // Asked for at time 0 with frames of 0.02 s, the call is not due at 0.02 but
                    // is at 0.04, hence in frame 2, between the updates and the sequences.
                    x.Invoke(() => x.Note("Invoke"), 0.03f);
                };
                // Requested during frame 3's updates, the destruction still leaves a its sequence
                // step in that frame; OnDisable and OnDestroy close the frame.
                p.OnUpdate = x => { if (rig.Frame == 3 && x.name == "a") GameObject.Destroy(x.gameObject); };
            });
        }

        rig.Step(3);

        Assert.Equal(
            new[]
            {
                "a.Awake@0", "a.OnEnable@0", "b.Awake@0", "b.OnEnable@0",
                "a.Start@1", "b.Start@1", "a.Update@1", "b.Update@1", "a.Sequence@1", "b.Sequence@1",
                "a.FixedUpdate@2", "b.FixedUpdate@2", "a.Update@2", "b.Update@2", "a.Invoke@2", "b.Invoke@2", "a.Sequence@2", "b.Sequence@2",
                "a.FixedUpdate@3", "b.FixedUpdate@3", "a.Update@3", "b.Update@3", "a.Sequence@3", "b.Sequence@3",
                "a.OnDisable@3", "a.OnDestroy@3",
            },
            rig.Journal);

        static IEnumerator<Wait> Loop(Probe x)
        {
            while (true)
            {
                yield return Wait.NextFrame;
                // Noted after the yield, so the part of the loop that runs before the first wait
                // leaves no entry, and the first one belongs to frame 1.
                x.Note("Sequence");
            }
        }
    }

    /// <summary>
    /// The names matter: the log line of a failed hook is searched for the member's own name, so
    /// renaming a member breaks that case.
    /// </summary>
    public enum Hook
    {
        Awake,
        OnEnable,
        Start,
        Update,
        FixedUpdate,
        OnDisable,
        OnDestroy,
    }

    [Theory]
    [InlineData(Hook.Awake)]
    [InlineData(Hook.OnEnable)]
    [InlineData(Hook.Start)]
    [InlineData(Hook.Update)]
    [InlineData(Hook.FixedUpdate)]
    [InlineData(Hook.OnDisable)]
    [InlineData(Hook.OnDestroy)]
    public void An_exception_in_a_hook_is_logged_with_the_object_name_and_the_frame_goes_on(Hook hook)
    {
        using var rig = new Rig(frameSeconds: 0.02) { ExpectedExceptions = 1 };
        bool thrown = false;
        // Every hook of the faulty probe calls this with its own name. It throws at the first call
        // from the hook under test and never again, so a hook that runs each frame, such as
        // Update, fails once and must go on running afterwards.
        void ThrowOnce(Hook at)
        {
            if (at != hook || thrown) return;
            thrown = true;
            throw new InvalidOperationException("faulty hook");
        }

        var faulty = rig.Probe("faulty", p =>
        {
            p.JournalEveryFrame = true;
            p.OnAwake = _ => ThrowOnce(Hook.Awake);
            p.OnEnabled = _ => ThrowOnce(Hook.OnEnable);
            p.OnStart = _ => ThrowOnce(Hook.Start);
            p.OnUpdate = _ => ThrowOnce(Hook.Update);
            p.OnFixedUpdate = _ => ThrowOnce(Hook.FixedUpdate);
            p.OnDisabled = _ => ThrowOnce(Hook.OnDisable);
            p.OnDestroyed = _ => ThrowOnce(Hook.OnDestroy);
        });
        var next = rig.Probe("next", p => p.JournalEveryFrame = true);

        rig.Step(3);
        // Deactivating before destroying separates the two hooks: OnDisable runs here, stamped 3,
        // and the destruction at the end of frame 4 brings OnDestroy without a second OnDisable.
        faulty.gameObject.SetActive(false);
        next.gameObject.SetActive(false);
        GameObject.Destroy(faulty.gameObject);
        GameObject.Destroy(next.gameObject);
        rig.Step();

        var line = Assert.Single(rig.Runtime.Log.Lines, l => l.Contains("faulty hook", StringComparison.Ordinal));
        Assert.Contains(hook.ToString(), line, StringComparison.Ordinal);
        Assert.Contains("'faulty'", line, StringComparison.Ordinal);
        // One list serves all seven cases and both probes. The throwing hook is in it too, so a
        // probe must write its entry before it runs the callback that throws.
        var expected = new[]
        {
            "Awake@0", "OnEnable@0", "Start@1", "Update@1", "FixedUpdate@2", "Update@2", "FixedUpdate@3", "Update@3", "OnDisable@3", "OnDestroy@4",
        };
        Assert.Equal(expected, rig.Of("faulty"));
        Assert.Equal(expected, rig.Of("next"));
    }

    [Fact]
    public void A_click_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var rig = new Rig { ExpectedExceptions = 1 };
        var button = new GameObject("button").AddComponent<Button>();
        // A click takes two frames here: the pointer goes down over the button in the first and is
        // released at the same spot in the second. The pressed and released flags are set and
        // cleared by hand between the steps.
        button.Clicked += () => throw new InvalidOperationException("handler");
        var later = rig.Probe("later");
        var input = rig.Runtime.Input;
        input.Pointer = UiSystem.RectOf(button).Center;
        input.PointerDown = input.PointerPressed = true;
        rig.Step();
        input.PointerDown = input.PointerPressed = false;
        input.PointerReleased = true;

        rig.Step();

        // Two updates in two steps: the exception did not cost the other object its update in the
        // frame of the click.
        Assert.Equal(2, later.Updates);
        Assert.Contains(rig.Runtime.Log.Lines, l => l.Contains("handler", StringComparison.Ordinal));
    }
}
