namespace Gridfall.Engine.Tests;

public sealed class LoadSliceTests
{
    private const int Tiles = 120;

    [Fact]
    public void A_load_cut_at_every_object_runs_every_hook_as_a_load_at_once_and_nothing_of_the_game_in_its_gaps()
    {
        var atOnce = Play(sliced: false, out _);
        var sliced = Play(sliced: true, out var gaps);

        Assert.Equal(atOnce, sliced);
        // Cut at the unload's objects, the bookkeeping, the build's objects and their activations, and at the end.
        var load = gaps.Where(g => g.StartsWith("frame 3", StringComparison.Ordinal)).ToList();
        Assert.True(load.Count > 2 * Tiles / 16, $"only {load.Count} gaps");
        Assert.All(load, g => Assert.Equal("frame 3, loading, 0 inputs since the load began", g));
        // The new scene's first frame is cut at its Start hooks, every-frame hooks and sequence steps, before its
        // input phase too; the frame after it is not cut at all.
        var first = gaps.Skip(load.Count).ToList();
        Assert.True(first.Count > 2 * Tiles / 16, $"only {first.Count} gaps in the first frame");
        Assert.Equal("frame 4, first frame, 0 inputs since the load began", first[0]);
        Assert.All(first, g => Assert.StartsWith("frame 4, first frame", g, StringComparison.Ordinal));
    }

    /// <summary>
    /// Two loads of an arena whose controller builds its tiles in its activation hook (as the game's does), each
    /// tile with a sequence started there and an every-frame hook; the journal of every hook and step.
    /// </summary>
    private static List<string> Play(bool sliced, out List<string> gaps)
    {
        using var rig = new Rig();
        var runtime = rig.Runtime;
        var seen = new List<string>();
        int inputs = 0;
        int inputsAtLoad = 0;
        runtime.InputPhase = () => inputs++;
        runtime.Scenes.Register("arena", () =>
        {
            rig.Probe("controller", p =>
            {
                p.OnEnabled = _ =>
                {
                    for (int i = 0; i < Tiles; i++)
                    {
                        string name = $"tile{i}";
                        var tile = rig.Probe(name, t =>
                        {
                            t.OnEnabled = x => x.StartSequence(Steps(rig, name));
                            t.OnUpdate = x => { if (rig.Frame == 3 && x.name == "tile0") rig.Journal.Add("tile0 sees frame 3"); };
                        });
                        tile.gameObject.AddComponent<Probe>().Journal = rig.Journal;
                    }
                };
                p.OnUpdate = _ =>
                {
                    if (rig.Frame != 3) return;
                    inputsAtLoad = inputs;
                    Scenes.Load("arena");
                };
            });
        });
        if (sliced)
        {
            runtime.Scenes.Slices.Budget = TimeSpan.Zero;
            runtime.Scenes.Slices.Between = () =>
                seen.Add($"frame {rig.Frame}, {Stage(runtime.Scenes.Slices)}, {inputs - inputsAtLoad} inputs since the load began");
        }

        runtime.Scenes.LoadNow("arena");
        Assert.Empty(seen);
        Assert.Equal(0, runtime.Scenes.Slices.LastGaps);
        rig.Step(5);
        Assert.Equal(seen.Count, runtime.Scenes.Slices.LastGaps + runtime.Scenes.Slices.FirstFrameGaps);
        gaps = seen;
        return rig.Journal.ToList();
    }

    private static string Stage(LoadSlices slices) => slices.Loading ? "loading" : slices.InFirstFrame ? "first frame" : "idle";

    private static IEnumerator<Wait> Steps(Rig rig, string name)
    {
        for (int i = 0; ; i++)
        {
            rig.Journal.Add($"{name} step {i}@{rig.Frame}");
            yield return Wait.NextFrame;
        }
    }
}
