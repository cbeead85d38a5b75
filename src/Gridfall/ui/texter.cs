namespace Gridfall;

/// <summary>
/// A pop-up message: whenever the watched label's text leaves its resting text, the object grows in over
/// four frames (0, 0.25, 0.5, 0.75; never to full size), holds for <see cref="delay"/> seconds, shrinks over
/// three frames and rests hidden with the resting text back. A text set during a pop-up starts no second
/// one; it is replaced by the resting text when the pop-up ends. All waits are scaled, so a pause holds it.
/// </summary>
public class texter : Behaviour
{
    public Label? thiss;
    public string thisString = " ";
    private bool can = true;
    public float delay = 1.5f;

    protected override void Start() => transform.localScale = Vector3.Zero;

    protected override void Update()
    {
        if (thiss is null || thiss.text == thisString || !can) return;
        can = false;
        StartSequence(max());
    }

    private IEnumerator<Wait> max()
    {
        float i = 0;
        while (i < 1)
        {
            transform.localScale = new Vector3(i, i, i);
            yield return Wait.Seconds(1e-8);
            i += 0.25f;
        }

        yield return Wait.Seconds(delay);
        i = transform.localScale.X;
        while (i > 0)
        {
            transform.localScale = new Vector3(i, i, i);
            yield return Wait.Seconds(1e-8);
            i -= 0.25f;
        }

        can = true;
        transform.localScale = Vector3.Zero;
        if (thiss is not null) thiss.text = thisString;
    }
}
