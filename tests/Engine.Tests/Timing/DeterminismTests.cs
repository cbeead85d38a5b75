/*
 * Checks that a runtime's game depends on nothing but its seed, its input and its frame lengths.
 * Make builds a runtime with a scene of wanderers that move, copy themselves and vanish by random
 * draws; Frame feeds it scripted keys and time; Snapshot turns its state into text. The test runs
 * two runtimes with one seed and a third with another in turns, so state leaking between them
 * would also show up as a difference.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Gridfall.Engine.Tests;

public sealed class DeterminismTests
{
    /// <summary>Steers by the arrow keys and wanders by random draws; now and then it splits or vanishes.</summary>
    private sealed class Wanderer : Behaviour
    {
        private Vector3 _velocity;

        protected internal override void Start() => StartSequence(Wander());

        protected internal override void Update()
        {
            var input = gameObject.Runtime.Input;
            // Holding both keys gives 0, as does holding neither.
            float steer = (input.IsDown(Key.Right) ? 1 : 0) - (input.IsDown(Key.Left) ? 1 : 0);
            transform.Translate((new Vector3(steer, 0, 0) + _velocity) * Time.deltaTime);
            transform.Rotate(new Vector3(0, steer * 90 * Time.deltaTime, 0));
        }

        private IEnumerator<Wait> Wander()
        {
            while (true)
            {
                // The order of draws in this loop is part of what is tested: one draw more or less
                // shifts every later one from the same generator.
                _velocity = new Vector3(Random.Range(-1f, 1f), 0, Random.Range(-1f, 1f));
                yield return Wait.Seconds(Random.Range(0.05f, 0.3f));
                int roll = Random.Range(0, 10);
                // The limits here and below keep the scene from growing without end or dying out,
                // so there is something to compare in late frames.
                if (roll == 0 && gameObject.Runtime.Objects.Count < 40)
                {
                    var copy = new GameObject($"{name}.{Random.Range(0, 100)}");
                    copy.transform.position = transform.position;
                    copy.AddComponent<Wanderer>();
                }
                else if (roll == 1 && gameObject.Runtime.Objects.Count > 3)
                {
                    Destroy(gameObject);
                }
            }
        }
    }

    private static Runtime Make(int seed)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = new Log { ToStandardError = false } });
        runtime.Scenes.Register("field", () =>
        {
            for (int i = 0; i < 8; i++)
            {
                var obj = new GameObject($"w{i}");
                obj.transform.position = new Vector3(i, 0, 0);
                obj.AddComponent<Wanderer>();
            }
        });
        return runtime;
    }

    /// <summary>The same input and frame lengths for every runtime: keys held in stretches, uneven frames.</summary>
    private static void Frame(Runtime runtime, int frame)
    {
        // In frame 60 only Right is held (60 % 70 = 60), and in frame 200 both are (200 % 90 = 20,
        // 200 % 70 = 60).
        runtime.Input.SetKey(Key.Left, frame % 90 < 25);
        runtime.Input.SetKey(Key.Right, frame % 70 > 50);
        runtime.Frame(1.0 / 60 + (frame % 7) * 0.002);
    }

    private static string Snapshot(Runtime runtime)
    {
        var sb = new StringBuilder();
        // The R format writes numbers so that they read back exactly, so even a difference in the
        // last bit makes the texts unequal.
        sb.Append(CultureInfo.InvariantCulture, $"t={runtime.Clock.ScaledTime:R} n={runtime.Objects.Count} s={runtime.Scheduler.RunningCount}");
        foreach (var obj in runtime.Objects.All)
        {
            var p = obj.transform.position;
            // Wanderers turn about the vertical axis alone, so Y and W are enough to describe the
            // rotation.
            var q = obj.transform.rotation;
            sb.Append(CultureInfo.InvariantCulture, $" {obj.name}:{p.X:R},{p.Y:R},{p.Z:R},{q.Y:R},{q.W:R}");
        }

        return sb.ToString();
    }

    [Fact]
    public void Two_runtimes_with_one_seed_and_one_input_script_stay_identical_frame_by_frame()
    {
        using var a = Make(2024);
        using var b = Make(2024);
        using var other = Make(2025);
        a.Scenes.LoadNow("field");
        b.Scenes.LoadNow("field");
        other.Scenes.LoadNow("field");

        bool diverged = false;
        var names = new HashSet<string>();
        int fewest = int.MaxValue;
        for (int frame = 1; frame <= 600; frame++)
        {
            Frame(a, frame);
            Frame(b, frame);
            Frame(other, frame);
            string left = Snapshot(a);
            Assert.Equal(left, Snapshot(b));
            diverged |= left != Snapshot(other);
            foreach (var obj in a.Objects.All) names.Add(obj.name);
            fewest = Math.Min(fewest, a.Objects.Count);
        }

        Assert.True(diverged, "a different seed should give a different game");
        Assert.Equal(0, a.Log.ExceptionCount + b.Log.ExceptionCount + other.Log.ExceptionCount);
        // The scene starts with 8 names, so more than 8 proves a split and a count below 8 proves
        // a removal. Without both, equal snapshots would prove little.
        Assert.True(names.Count > 8 && fewest < 8, $"the script should both split and remove wanderers ({names.Count} names, fewest {fewest})");
    }
}
