using System.Globalization;

namespace Gridfall;

/// <summary>
/// The settings screen's controls over <see cref="PlayerSettings"/>: the music slider and one button per
/// choice, each press taking the next value and applying it at once. Captions follow the settings every
/// frame, so a change made elsewhere (F11) shows too. The sound-effects slider is the save's own
/// "volume" (<see cref="volume"/>) and is not handled here.
/// </summary>
public sealed class SettingsControls : Behaviour
{
    private readonly List<(Label Caption, Func<PlayerSettings, string> Text)> _captions = new();

    public Slider? Music { get; set; }

    private static PlayerSettings Settings => PlayerSettings.Of(Runtime.Require());

    /// <summary>Binds <paramref name="button"/> to <paramref name="press"/>, its caption to <paramref name="text"/>.</summary>
    public void Bind(Button button, Label caption, Action<PlayerSettings> press, Func<PlayerSettings, string> text)
    {
        button.Clicked += () =>
        {
            var settings = Settings;
            press(settings);
            settings.NotifyChanged();
            caption.text = text(settings);
        };
        _captions.Add((caption, text));
    }

    public void BindMusic(Slider slider)
    {
        Music = slider;
        slider.ValueChanged += v =>
        {
            var settings = Settings;
            if (settings.MusicVolume == v) return;
            settings.MusicVolume = v;
            settings.NotifyChanged();
        };
    }

    /// <summary>The cap after <paramref name="cap"/> in <see cref="PlayerSettings.FpsCaps"/>, round to the first.</summary>
    public static int NextFpsCap(int cap)
    {
        int at = Array.IndexOf(PlayerSettings.FpsCaps, cap);
        return PlayerSettings.FpsCaps[(at + 1) % PlayerSettings.FpsCaps.Length];
    }

    public static string FpsText(int cap) => cap == 0 ? "UNLIMITED" : cap.ToString(CultureInfo.InvariantCulture);

    public static string OnOff(bool on) => on ? "ON" : "OFF";

    protected override void OnEnable()
    {
        if (Music is not null) Music.value = Settings.MusicVolume;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var settings = Settings;
        foreach (var (caption, text) in _captions)
        {
            string now = text(settings);
            if (caption.text != now) caption.text = now;
        }
    }
}
