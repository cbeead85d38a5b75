namespace Gridfall;

/// <summary>Pops "LEVEL n" on a pop-up label whenever the running game reaches a new level.</summary>
public class LevelUpNotice : Behaviour
{
    public Label? popup;
    private int _level = 1;

    /// <summary>A game may start at a chosen score; only levels reached from there are news.</summary>
    protected override void Start() => _level = gameControl.score / 100 + 1;

    protected override void Update()
    {
        int level = gameControl.score / 100 + 1;
        if (level <= _level)
        {
            _level = level;
            return;
        }

        _level = level;
        if (popup is not null) popup.text = "LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
