namespace Gridfall;

/// <summary>The pause button: each press flips between playing ("| |") and paused ("▶", menu shown, time stopped).</summary>
public class pause : Behaviour
{
    private bool paused;

    /// <summary>The game is paused by this button.</summary>
    public bool Paused => paused;
    public Label? tex;
    public GameObject? ui;

    /// <summary>Ends an open pause (menu, caption and time) as the resume button would; nothing when not paused.</summary>
    public void Close()
    {
        if (paused) paus();
    }

    /// <summary>Bound to the pause button.</summary>
    public void paus()
    {
        paused = !paused;
        if (paused)
        {
            if (tex is not null) tex.text = "▶";
            ui?.SetActive(true);
            Time.timeScale = 0;
        }
        else
        {
            if (tex is not null) tex.text = "| |";
            ui?.SetActive(false);
            Time.timeScale = 1;
        }
    }
}
