namespace Gridfall;

/// <summary>
/// Put by the hazard templates beside each hazard's behaviour: keeps the runtime's list of live hazards
/// (joined on activation, left on deactivation and destruction) for <see cref="HazardZones"/>.
/// </summary>
public sealed class HazardMark : Behaviour
{
    private Behaviour? _hazard;
    private bool _looked;

    /// <summary>
    /// The hazard this mark stands beside: its blaster, else its bomb, else its leaf (null for none). Looked up
    /// once: a hazard keeps its behaviours for life, and a large arena has thousands of hazards to read a frame.
    /// </summary>
    public Behaviour? Hazard
    {
        get
        {
            if (_looked) return _hazard;
            _looked = true;
            var obj = gameObject;
            _hazard = obj.GetComponent<blaster>() ?? (Behaviour?)obj.GetComponent<bomb>() ?? obj.GetComponent<leaf>();
            return _hazard;
        }
    }

    /// <summary>The live marks of <paramref name="runtime"/>, in the order they activated.</summary>
    public static IReadOnlyList<HazardMark> Live(Runtime runtime) => List(runtime);

    protected override void OnEnable() => List(Runtime.Require()).Add(this);

    protected override void OnDisable() => List(Runtime.Require()).Remove(this);

    private static List<HazardMark> List(Runtime runtime)
    {
        var marks = runtime.GetService<Marks>();
        if (marks is null)
        {
            marks = new Marks();
            runtime.SetService(marks);
        }

        return marks.Items;
    }

    private sealed class Marks
    {
        public List<HazardMark> Items { get; } = new();
    }
}
