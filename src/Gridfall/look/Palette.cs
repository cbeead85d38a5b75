namespace Gridfall;

/// <summary>The game's one palette. Every scene and template takes its colours from here.</summary>
/// <remarks>
/// With the colour assist on (<see cref="PlayerSettings.ColorAssist"/>) the lethal reds turn magenta and the
/// orange warnings blue: red against orange, and pink against red, run together for the common red-green
/// deficiencies, while magenta and blue stay apart for them and from the pale tiles. The hazard colours are
/// read when a hazard or a strike begins, so a change shows from the next one on.
/// </remarks>
public static class Palette
{
    public static readonly ColorF AssistLethal = new(0.93f, 0.16f, 0.86f);
    public static readonly ColorF AssistWarning = new(0.20f, 0.42f, 1f);

    public static readonly ColorF Background = new(0.11f, 0.14f, 0.20f);
    /// <summary>
    /// A tile at rest: white, the colour every strike's fade ends at, so a cooled tile and an untouched one
    /// look the same. The warm <see cref="Sunlight"/> makes it read as cream rather than glare.
    /// </summary>
    public static readonly ColorF Tile = ColorF.White;

    /// <summary>The arena's light: a warm, not too strong sun.</summary>
    public static readonly ColorF Sunlight = new(1f, 0.93f, 0.82f);
    public const float SunIntensity = 0.62f;
    public const float SunAmbient = 0.36f;
    private static readonly ColorF DangerRed = new(0.92f, 0.18f, 0.20f);
    private static readonly ColorF BombOrange = new(1f, 0.55f, 0.12f);

    /// <summary>The game's red for danger: beams' warnings, blasts, the death burst.</summary>
    public static ColorF Danger => Assist ? AssistLethal : DangerRed;

    /// <summary>The bombs' orange.</summary>
    public static ColorF Bomb => Assist ? AssistWarning : BombOrange;

    /// <summary>A struck tile while it is deadly.</summary>
    public static ColorF Lethal => Assist ? AssistLethal : ColorF.Red;

    /// <summary>A struck tile warning of a bomb on its way.</summary>
    public static ColorF Warning => Assist ? AssistWarning : ColorF.Orange;
    public static readonly ColorF Coin = new(1f, 0.80f, 0.22f);
    public static readonly ColorF Beam = new(0.35f, 0.92f, 1f);
    public static readonly ColorF Leaf = new(0.42f, 0.86f, 0.36f);
    public static readonly ColorF PanelDark = new(0.07f, 0.09f, 0.13f, 0.86f);
    public static readonly ColorF Text = new(0.96f, 0.95f, 0.92f);
    public static readonly ColorF TextDim = new(0.70f, 0.74f, 0.80f);
    public static readonly ColorF Accent = new(0.27f, 0.56f, 0.95f);
    public static readonly ColorF Button = new(0.21f, 0.26f, 0.35f, 0.96f);
    public static readonly ColorF ButtonWorn = new(0.22f, 0.62f, 0.46f, 0.96f);
    /// <summary>Dims the game behind a modal panel without hiding it.</summary>
    public static readonly ColorF Overlay = new(0.02f, 0.03f, 0.06f, 0.55f);
    public static readonly ColorF Card = new(0.15f, 0.18f, 0.25f, 0.92f);
    public static readonly ColorF Bronze = new(0.80f, 0.52f, 0.31f);
    public static readonly ColorF Silver = new(0.78f, 0.81f, 0.86f);

    private static bool Assist => Runtime.Current is { } runtime && PlayerSettings.Of(runtime).ColorAssist;
}
