namespace Gridfall;

/// <summary>A behaviour that does nothing; its first-frame hook is empty by design.</summary>
public class please : Behaviour
{
    protected override void Start()
    {
    }
}
