namespace Gridfall;

/// <summary>Shows the level-up banner, with its sound, whenever the running game reaches a new level.</summary>
public class LevelUpNotice : Behaviour
{
    public LevelBanner? banner;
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
        banner?.Show(level);
        Cues.Of(Runtime.Require()).LevelUp();
    }
}
