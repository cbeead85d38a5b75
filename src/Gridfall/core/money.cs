namespace Gridfall;

/// <summary>Spins a coin, every physics step, about its own axes.</summary>
public class money : Behaviour
{
    public int rotate;

    protected override void FixedUpdate()
    {
        float d = rotate * Time.fixedDeltaTime;
        transform.Rotate(new Vector3(d, -d, d));
    }
}
