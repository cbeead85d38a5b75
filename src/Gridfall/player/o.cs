namespace Gridfall;

/// <summary>Holds the arena anchor at the origin while a game runs; at game over its body falls away.</summary>
public class o : gameControl
{
    public RigidBody? playerRigid;

    protected override void Update()
    {
        var c = control;
        if (c is not null && c.gameOver)
        {
            if (playerRigid is not null) playerRigid.useGravity = true;
            return;
        }

        if (playerRigid is not null)
        {
            playerRigid.useGravity = false;
            playerRigid.velocity = Vector3.Zero;
        }

        transform.position = Vector3.Zero;
    }
}
