namespace Gridfall;

/// <summary>
/// The moments of play that the player should hear and see: each plays its clip at the stored "volume"
/// (0 to 10) and tells whoever shows it. One per runtime (<see cref="Of"/>); sounds never change a rule.
/// </summary>
public sealed class Cues
{
    /// <summary>Strikes closer together than this share one warning: a pattern's tiles light up together.</summary>
    public const double WarningGap = 0.3;

    private readonly Runtime _runtime;
    private readonly Sounds _sounds;
    private double _lastWarning = double.NegativeInfinity;

    private Cues(Runtime runtime)
    {
        _runtime = runtime;
        _sounds = Sounds.Of(runtime);
        runtime.Ui.ButtonClicked += OnButton;
    }

    /// <summary>A coin was collected at this world position.</summary>
    public event Action<Vector3>? CoinPicked;

    public static Cues Of(Runtime runtime)
    {
        var cues = runtime.GetService<Cues>();
        if (cues is null)
        {
            cues = new Cues(runtime);
            runtime.SetService(cues);
        }

        return cues;
    }

    /// <summary>The stored "volume" as a gain: 0 to 10 read as 0 to 1.</summary>
    public static float EffectsVolume(Runtime runtime) => Math.Clamp(runtime.Store.GetFloat("volume", 10) / 10f, 0f, 1f);

    public void Coin(Vector3 at)
    {
        Play(_sounds.Coin);
        CoinPicked?.Invoke(at);
    }

    public void StrikeWarning()
    {
        double now = _runtime.Clock.UnscaledTime;
        if (now - _lastWarning < WarningGap) return;
        _lastWarning = now;
        Play(_sounds.Warning, 0.7f);
    }

    public void LevelUp() => Play(_sounds.LevelUp);

    public void Purchase() => Play(_sounds.Purchase);

    public void Refused() => Play(_sounds.Refused);

    /// <summary>Wearing an owned skin: the button's click, as for any other press.</summary>
    public void Equip() => Play(_sounds.Click);

    public void Revive() => Play(_sounds.Revive);

    public void NewBest() => Play(_sounds.NewBest);

    private void OnButton(Button button)
    {
        if (button.GetComponent<QuietButton>() is null) Play(_sounds.Click);
    }

    private void Play(AudioClip clip, float level = 1f)
    {
        float volume = EffectsVolume(_runtime) * level;
        if (volume > 0) _runtime.Audio.Play(clip, volume);
    }
}

/// <summary>Marks a button whose press has a sound of its own (a purchase, a refusal), so it does not click too.</summary>
public sealed class QuietButton : Component
{
}
