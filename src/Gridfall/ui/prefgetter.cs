namespace Gridfall;

/// <summary>A label that shows one stored integer, refreshed every 0.01 s of scaled time.</summary>
public class prefgetter : Behaviour
{
    public Label? text;
    public string code = "";
    public string nameStr = "";
    private string? _shown;
    private string _shownName = "";
    private int _shownValue;

    protected override void Start()
    {
        if (text is not null) StartSequence(slow());
    }

    private IEnumerator<Wait> slow()
    {
        while (true)
        {
            if (text is not null) text.text = Shown(Prefs.GetInt(code, 0));
            yield return Wait.Seconds(0.01);
        }
    }

    // The text is built again only when the value or its name changed, not at every refresh.
    private string Shown(int value)
    {
        if (_shown is null || value != _shownValue || nameStr != _shownName)
        {
            _shownValue = value;
            _shownName = nameStr;
            _shown = nameStr + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return _shown;
    }
}
