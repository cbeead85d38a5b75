namespace Gridfall;

/// <summary>Keeps its object only if the running score has reached <see cref="aimingScore"/> when it is created.</summary>
public class scoreDestroy : gameControl
{
    public int aimingScore;

    protected override void Awake()
    {
        if (score < aimingScore) Destroy(gameObject);
    }
}
