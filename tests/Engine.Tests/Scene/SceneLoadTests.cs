/*
 * Checks how a runtime swaps one scene for another: which hooks run on the old and new objects, in
 * which frame, and what outlives the swap. Each test makes a Rig, registers builder callbacks
 * under scene names, and has LoadNow build the first scene at once. Scenes.Load only asks for a
 * scene, and the swap happens at the end of the frame being stepped, or of the next one if none is
 * running. Results are mostly read from journals whose entries end in the frame number, so Awake@3
 * is a hook that ran while the frame count stood at 3.
 */
namespace Gridfall.Engine.Tests;

public sealed class SceneLoadTests
{
    [Fact]
    public void A_scene_load_replaces_every_object_at_the_end_of_the_frame_and_keeps_the_clock()
    {
        using var rig = new Rig();
        var steps = new List<string>();
        rig.Runtime.Scenes.Register("first", () =>
        {
            rig.Probe("old", p =>
            {
                p.tag = "Hero";
                p.OnStart = x => x.StartSequence(Loop("old"));
                // Load only asks for the swap. The rest of frame 3 still runs, so oldLater gets
                // its update and old takes its third sequence step after this call.
                p.OnUpdate = _ => { if (rig.Frame == 3) Scenes.Load("second"); };
            });
            // The tag lookup finds "old" only because that probe was made, and tagged, just
            // before; the order of these two calls matters.
            rig.Probe("oldChild", p => p.transform.SetParent(GameObject.FindWithTag("Hero")!.transform));
            rig.Probe("oldLater", p => p.OnUpdate = _ => { if (rig.Frame == 3) steps.Add("oldLater updated@3"); });
        });
        rig.Runtime.Scenes.Register("second", () => rig.Probe("new", p =>
        {
            p.tag = "Hero";
            p.OnStart = x => x.StartSequence(Loop("new"));
        }));
        rig.Runtime.Scenes.LoadNow("first");
        var old = GameObject.FindWithTag("Hero")!;

        rig.Step(3);
        // Read after the swap at the end of frame 3. The later check that exactly two frame deltas
        // were added since shows that the new scene did not restart the clock.
        double timeAtLoad = rig.Clock.ScaledTime;
        rig.Step(2);

        // A sequence runs up to its first yield inside StartSequence, so the Start hooks
        // themselves write old@1 and new@4. There is no old@4, because the unload ended that loop.
        Assert.Equal(new[] { "old@1", "old@2", "oldLater updated@3", "old@3", "new@4", "new@5" }, steps);
        foreach (var name in new[] { "old", "oldChild", "oldLater" })
        {
            Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "OnDisable@3", "OnDestroy@3" }, rig.Of(name));
        }

        Assert.Equal(new[] { "Awake@3", "OnEnable@3", "Start@4" }, rig.Of("new"));
        Assert.False(old.IsAlive());
        Assert.Equal("new", GameObject.FindWithTag("Hero")?.name);
        Assert.Equal(1, rig.Runtime.Objects.Count);
        // Both loops are endless, so a count of one means the old scene's loop was removed by the
        // unload and did not just run out.
        Assert.Equal(1, rig.Runtime.Scheduler.RunningCount);
        Assert.Equal("second", rig.Runtime.Scenes.Current);
        Assert.True(timeAtLoad > 0.04);
        Assert.Equal(timeAtLoad + 2 * (double)rig.Clock.DeltaTime, rig.Clock.ScaledTime, 9);
        Assert.Equal(5, Time.frameCount);

        IEnumerator<Wait> Loop(string label)
        {
            while (true)
            {
                steps.Add($"{label}@{rig.Frame}");
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// The reload is asked for after frame 3 and carried out at the end of frame 4, so the second
    /// set of tiles wakes in frame 4 and starts in frame 5.
    /// </summary>
    [Fact]
    public void A_reload_runs_every_hook_anew_and_no_wait_of_the_old_scene_reaches_the_new_one()
    {
        // The new scene's behaviours take the storage the old ones left: it must come to them empty.
        const int Count = 40;
        using var rig = new Rig();
        int loads = 0;
        var heard = new List<string>();
        rig.Runtime.Scenes.Register("arena", () =>
        {
            // Copied for each build so that labels tell the loads apart: 1:7 is tile 7 of the
            // first load and 2:7 that of the second. The object name tile7 is the same in both,
            // which is why rig.Of returns both lives in one list.
            int load = ++loads;
            for (int i = 0; i < Count; i++)
            {
                string label = $"{load}:{i}";
                rig.Probe($"tile{i}", p =>
                {
                    p.OnEnabled = x =>
                    {
                        x.StartSequence(After(0.5, label + " sequence"));
                        x.Invoke(() => heard.Add($"{label} call@{rig.Frame}"), 1f);
                    };
                    p.OnStart = x => x.StartSequence(EveryFrame(label));
                });
            }
        });
        rig.Runtime.Scenes.LoadNow("arena");
        rig.Step(3);
        rig.Runtime.Scenes.Load("arena");
        rig.Step(2);
        // Drops what was heard up to frame 5, leaving frames 6 to 95 to be recorded. EveryFrame
        // starts in frame 5 but yields before it writes, so its first entry is in frame 6 and each
        // tile has 90.
        heard.Clear();
        int running = rig.Runtime.Scheduler.RunningCount;

        rig.Step(90);

        // Each tile has three things running: the half-second sequence, the one-second call and
        // the every-frame loop. Waits left over from the first load would push the count above
        // 120.
        Assert.Equal(3 * Count, running);
        Assert.DoesNotContain(heard, h => h.StartsWith("1:", StringComparison.Ordinal));
        for (int i = 0; i < Count; i++)
        {
            Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "OnDisable@4", "OnDestroy@4", "Awake@4", "OnEnable@4", "Start@5" }, rig.Of($"tile{i}"));
            // The waits begin in OnEnable at frame 4. At 60 frames a second, 0.5 s is 30 frames
            // and ends at 34, and 1 s is 60 frames and ends at 64. The first load's waits would
            // have ended at 30 and 60, inside the recorded frames, so a survivor would be heard.
            Assert.Single(heard, $"2:{i} sequence@34");
            Assert.Single(heard, $"2:{i} call@64");
            Assert.Equal(90, heard.Count(h => h.StartsWith($"2:{i} frame@", StringComparison.Ordinal)));
        }

        // Stopping one new tile's work stops its own alone.
        heard.Clear();
        // The timed waits are over by now, so a tile has only its every-frame loop left. Stopping
        // one tile must leave 39 loops, each writing once in the next frame.
        GameObject.FindWithTag(Tags.Untagged)!.GetComponent<Probe>()!.StopAllSequences();
        rig.Step();
        Assert.Equal(Count - 1, heard.Count);
        Assert.Equal(Count - 1, rig.Runtime.Scheduler.RunningCount);

        IEnumerator<Wait> After(double seconds, string what)
        {
            yield return Wait.Seconds(seconds);
            heard.Add($"{what}@{rig.Frame}");
        }

        IEnumerator<Wait> EveryFrame(string label)
        {
            while (true)
            {
                yield return Wait.NextFrame;
                heard.Add($"{label} frame@{rig.Frame}");
            }
        }
    }

    [Fact]
    public void The_start_hook_runs_once_per_runtime_before_any_scene_and_never_on_a_scene_load()
    {
        int starts = 0;
        Runtime? currentInHook = null;
        void OnStart(Runtime r)
        {
            starts++;
            currentInHook = Runtime.Current;
            r.Scenes.Register("only", () => new GameObject("thing"));
        }

        using (var rig = new Rig(onStart: OnStart))
        {
            rig.Runtime.Scenes.LoadNow("only");
            Scenes.Load("only");
            rig.Step(2);
            Scenes.Load("only");
            rig.Step();

            Assert.Equal(1, starts);
            Assert.Same(rig.Runtime, currentInHook);
            // One LoadNow and two Load calls, each of the latter carried out by the step after it,
            // while the hook count stays at one.
            Assert.Equal(3, rig.Runtime.Scenes.LoadCount);
        }

        // A second runtime must run the hook again, with itself as the current one, so the
        // once-only rule belongs to a runtime and not to the process.
        using var second = new Rig(onStart: OnStart);
        Assert.Equal(2, starts);
        Assert.Same(second.Runtime, currentInHook);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_scene_stays()
    {
        using var rig = new Rig();
        rig.Runtime.Scenes.Register("only", () => new GameObject("thing"));
        rig.Runtime.Scenes.LoadNow("only");

        // Neither the request nor the step that handles it may throw. The name has to reach the
        // log, and the object already in the scene has to live on.
        Scenes.Load("missing");
        rig.Step();

        Assert.Equal("only", rig.Runtime.Scenes.Current);
        Assert.Equal(1, rig.Runtime.Objects.Count);
        Assert.Contains(rig.Runtime.Log.Lines, l => l.Contains("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_is_built_on_the_runtime_that_loads_it_even_when_another_runtime_was_made_later()
    {
        using var first = new Rig();
        first.Runtime.Scenes.Register("s", () => first.Probe("thing"));
        using var second = new Rig();

        // The second runtime is the newest when this build runs. If new objects simply joined the
        // newest runtime, the two counts below would be 0 and 1.
        first.Runtime.Scenes.LoadNow("s");

        Assert.Equal(1, first.Runtime.Objects.Count);
        Assert.Equal(0, second.Runtime.Objects.Count);
        Assert.Equal(new[] { "Awake@0", "OnEnable@0" }, first.Of("thing"));
    }

    [Fact]
    public void An_unloaded_scene_is_garbage_once_the_next_one_is_built()
    {
        // Anything the engine keeps holding an unloaded scene's objects makes the collector copy it all again.
        using var rig = new Rig();
        var watched = new List<WeakReference>();
        rig.Runtime.Scenes.Register("arena", () =>
        {
            var wall = rig.Spawn("wall", o => o.AddComponent<BoxCollider>());
            var hidden = rig.Spawn("holder");
            // Never shown, so never started: it waits on the start list.
            rig.Probe("coin", p => p.transform.SetParent(hidden.transform, false), active: false);
            rig.Probe("mover", p => p.OnUpdate = _ =>
            {
                if (rig.Frame != 2) return;
                // Moved after the frame's physics step: its body is still queued for the next one.
                wall.transform.position = new Vector3(3, 0, 0);
                Scenes.Load("next");
            });
            // Runs last in the builder so that it sees the wall, the holder, the coin and the
            // mover, the four expected below. Weak references do not keep them alive, and the
            // strong locals end with the builder.
            foreach (var obj in rig.Runtime.Objects.All) watched.Add(new WeakReference(obj));
        });
        rig.Runtime.Scenes.Register("next", () => rig.Spawn("floor", o => o.AddComponent<BoxCollider>()));
        rig.Runtime.Scenes.LoadNow("arena");

        rig.Step(2);
        // The second collection frees what was still held by objects waiting for their finalizers
        // during the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal("next", rig.Runtime.Scenes.Current);
        Assert.Equal(4, watched.Count);
        Assert.All(watched, w => Assert.False(w.IsAlive));
    }
}
