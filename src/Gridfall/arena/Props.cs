namespace Gridfall;

/// <summary>A burst that grows from <see cref="min"/> toward <see cref="max"/> one step per frame, then removes itself.</summary>
public class death_effect : Behaviour
{
    public float max;
    public float min;

    // Starts at min so the growth runs min → max in ten steps.
    private float n;

    protected override void Start()
    {
        transform.localScale = new Vector3(min, min, min);
        n = min;
        StartSequence(die());
    }

    private IEnumerator<Wait> die()
    {
        while (true)
        {
            if (transform.localScale.X < max)
            {
                transform.localScale = new Vector3(n, n, n);
                n += (max - min) / 10;
                yield return Wait.Seconds(1e-12);
            }
            else
            {
                Destroy(gameObject);
                yield break;
            }
        }
    }
}

/// <summary>Removes its object <see cref="lifetime"/> seconds after its first frame.</summary>
public class dst_time : Behaviour
{
    public float lifetime;

    protected override void Start() => Destroy(gameObject, lifetime);
}

/// <summary>Detaches itself and pushes <see cref="rigid"/> along the world's forward axis for as long as it exists.</summary>
public class move_front : Behaviour
{
    public int speed;
    public RigidBody? rigid;

    protected override void Start()
    {
        transform.SetParent(null, true);
        StartSequence(move());
    }

    private IEnumerator<Wait> move()
    {
        while (true)
        {
            rigid?.AddForce(new Vector3(0, 0, 1) * speed);
            yield return Wait.Seconds(0.01);
        }
    }
}

/// <summary>Detaches itself from its parent on its first frame, keeping its world position.</summary>
public class NoParent : Behaviour
{
    protected override void Start() => transform.SetParent(null, true);
}

/// <summary>Marks an object; does nothing.</summary>
public class electronic : Behaviour
{
}
