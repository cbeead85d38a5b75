namespace Gridfall;

/// <summary>Restart and quit buttons. Restart loads <see cref="SceneName"/> in place of the current scene.</summary>
public class replay : Behaviour
{
    public string SceneName = "game";

    public void restart() => Scenes.Load(SceneName);

    /// <summary>Ends the program; the store is written out when the runtime shuts down.</summary>
    public void quit() => Application.Quit();
}
