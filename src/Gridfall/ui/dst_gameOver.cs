namespace Gridfall;

/// <summary>Removes its object in the first frame the live game is over (the revive offer counts); a revive does not bring it back.</summary>
public class dst_gameOver : gameControl
{
    protected override void Update()
    {
        if (control is not null && control.gameOver) Destroy(gameObject);
    }
}
