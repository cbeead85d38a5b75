namespace Gridfall;

public partial class gameControl
{
    /// <summary>A score gain. Counts only in a running game; the schedule's pause follows the level always.</summary>
    public void score_up(int scorr)
    {
        if (!gameOver && isGame)
        {
            score = Saturating.Add(score, scorr);
            if (score_text is not null) score_text.text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            int level = score / 100 + 1;
            string levelLine = "level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (levelText is not null && levelText.text != levelLine) levelText.text = levelLine;
            if (Prefs.GetInt("bestscore", 0) < score) Prefs.SetInt("bestscore", score);
        }

        if (attack_time > 1.35f)
        {
            int level = score / 100 + 1;
            float product = level * -0.01f;
            attack_time = product + 1.75f;
        }
    }

    /// <summary>
    /// Keeps up to three coins on the arena. <see cref="moneyNum"/> counts coin strikes, not coins shown:
    /// a strike that finds no idle tile still counts.
    /// </summary>
    internal IEnumerator<Wait> moneyGen()
    {
        Debug.Log(0);
        while (true)
        {
            if (moneyNum < 3)
            {
                yield return Wait.Seconds(Random.Range(1.34f, 3.41f));
                yield return Wait.Seconds(0.000001);
                int c;
                do
                {
                    c = Random.Range(-cubesX, cubesX + 1);
                    r = c;
                }
                while (c == playerX);

                int w;
                do
                {
                    w = Random.Range(-cubesY, cubesY + 1);
                    r = w;
                }
                while (w == playerY);

                attack(c, w, 1000);
                moneyNum++;
            }

            yield return Wait.Seconds(0.5);
        }
    }
}
