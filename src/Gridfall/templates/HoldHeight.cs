namespace Gridfall;

/// <summary>
/// Keeps its object at the world height it was created at while its parent moves: the bomb's marker stays
/// on the floor under the falling bomb, so the player sees the blast's reach from the first moment.
/// </summary>
public sealed class HoldHeight : Behaviour
{
    private float _height;

    protected override void Awake() => _height = transform.position.Y;

    protected override void Update()
    {
        var p = transform.position;
        if (p.Y != _height) transform.position = new Vector3(p.X, _height, p.Z);
    }
}
