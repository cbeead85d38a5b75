namespace Gridfall;

/// <summary>Writes the running score on its label each time its object is shown (the game-over panel's score line).</summary>
public class ScoreReadout : Behaviour
{
    public Label? label;
    public string prefix = "";

    protected override void OnEnable()
    {
        if (label is not null) label.text = prefix + gameControl.score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
