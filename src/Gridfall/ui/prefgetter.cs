namespace Gridfall;

/// <summary>A label that shows one stored integer, refreshed every 0.01 s of scaled time.</summary>
public class prefgetter : Behaviour
{
    public Label? text;
    public string code = "";
    public string nameStr = "";

    protected override void Start()
    {
        if (text is not null) StartSequence(slow());
    }

    private IEnumerator<Wait> slow()
    {
        while (true)
        {
            if (text is not null) text.text = nameStr + Prefs.GetInt(code, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return Wait.Seconds(0.01);
        }
    }
}
