/*
 * Lets tests see which groups and patterns a controller starts, and in what order, while the base
 * behaviour still runs. The overrides add a line to Log and hand back the base sequence. Load
 * builds an arena scene, puts a recorder on the same object as the arena's own controller, moves
 * the scene's settings and the controller role over to it, and returns it as the live controller.
 */
namespace Gridfall.Tests;

/// <summary>A controller that logs which groups and patterns it runs, in order.</summary>
public sealed class RecordingControl : gameControl
{
    public List<string> Log { get; } = new();

    /// <summary>
    /// These overrides are not iterators themselves, so the line is written when the method is
    /// called, even if the returned sequence is never advanced. A version using yield would log
    /// only at the first step.
    /// </summary>
    internal override IEnumerable<Wait> Group0() { Log.Add("group 0"); return base.Group0(); }
    internal override IEnumerable<Wait> Group1() { Log.Add("group 1"); return base.Group1(); }
    internal override IEnumerable<Wait> Group2() { Log.Add("group 2"); return base.Group2(); }
    internal override IEnumerable<Wait> Group3() { Log.Add("group 3"); return base.Group3(); }
    internal override IEnumerable<Wait> Group4() { Log.Add("group 4"); return base.Group4(); }
    internal override IEnumerable<Wait> OpenGroup() { Log.Add("open group"); return base.OpenGroup(); }
    internal override IEnumerator<Wait> X() { Log.Add("X"); return base.X(); }
    internal override IEnumerator<Wait> trace(int num) { Log.Add($"trace({num})"); return base.trace(num); }
    internal override IEnumerator<Wait> slash(int a) { Log.Add($"slash({a})"); return base.slash(a); }
    internal override IEnumerator<Wait> pattern1() { Log.Add("pattern1"); return base.pattern1(); }
    internal override IEnumerator<Wait> pattern2() { Log.Add("pattern2"); return base.pattern2(); }
    internal override IEnumerator<Wait> pattern3() { Log.Add("pattern3"); return base.pattern3(); }
    internal override IEnumerator<Wait> pattern4() { Log.Add("pattern4"); return base.pattern4(); }
    internal override IEnumerator<Wait> pattern5(int a) { Log.Add($"pattern5({a})"); return base.pattern5(a); }
    internal override IEnumerator<Wait> pattern6() { Log.Add("pattern6"); return base.pattern6(); }
    internal override IEnumerator<Wait> pattern7() { Log.Add("pattern7"); return base.pattern7(); }
    internal override IEnumerator<Wait> pattern10() { Log.Add("pattern10"); return base.pattern10(); }

    /// <summary>A scene like the play scene's arena whose controller records, started at a chosen score.</summary>
    public static RecordingControl Load(GameFixture game, int score, bool isGame = true, Action<gameControl>? configure = null)
    {
        game.Runtime.Scenes.Register("recording", () =>
        {
            // Before the controller, as in the play scene, so its first pass sees the score.
            var start = new GameObject("start score").AddComponent<StartScore>();
            start.Score = score;
            start.AsReached = false;
            // Five empty hazard slots: the arena gets its tiles but no hazard templates.
            var parts = GameScene.Arena(new SceneOptions(), new Template?[5], isGame);
            var template = parts.Controller;
            var obj = template.gameObject;
            var recorder = obj.AddComponent<RecordingControl>();
            CopyScene(template, recorder);
            // Both controllers stay on the one object, so the flag is taken from the template
            // after the copy has set it on the recorder; only one of them keeps it.
            template.ISgameControl = false;
            recorder.player = isGame ? PlayerTemplate.Create(null) : null;
            // Runs after the copy, so what the caller sets here wins over the arena's values.
            configure?.Invoke(recorder);
        });
        game.Load("recording");
        // The cast doubles as a check: it throws if the live controller is the arena's own instead
        // of the recorder.
        return (RecordingControl)game.Control;
    }

    /// <summary>
    /// Carries over just the fields listed here. A further setting that the arena gives its
    /// controller must be added, or the recorder runs with its default; the avatar template is set
    /// by Load instead.
    /// </summary>
    private static void CopyScene(gameControl from, gameControl to)
    {
        to.ISgameControl = true;
        to.isGame = from.isGame;
        to.x = from.x;
        to.y = from.y;
        to.size = from.size;
        to.cubesX = from.cubesX;
        to.cubesY = from.cubesY;
        to.attack_time = from.attack_time;
        to.box = from.box;
        to.o = from.o;
    }
}
