using System.Globalization;

namespace Gridfall.Platform;

/// <summary>
/// What the simulated advertising draws, built from the engine's widgets as root objects of the current
/// scene, so they sit above the game's own screens. Ads keep their own look, apart from the game's palette.
/// </summary>
public static class AdViews
{
    internal static readonly ColorF Backdrop = new(0.02f, 0.02f, 0.03f, 0.97f);
    internal static readonly ColorF Stage = new(0.24f, 0.16f, 0.44f, 1f);
    internal static readonly ColorF Paper = new(0.97f, 0.97f, 0.95f, 1f);
    internal static readonly ColorF Ink = new(0.10f, 0.11f, 0.14f, 1f);
    internal static readonly ColorF InkDim = new(0.38f, 0.40f, 0.45f, 1f);
    internal static readonly ColorF Badge = new(1f, 0.78f, 0.16f, 1f);
    internal static readonly ColorF Quiet = new(0.30f, 0.32f, 0.38f, 1f);
    internal static readonly ColorF Light = new(0.96f, 0.96f, 0.98f, 1f);

    /// <summary>The video-ad service's banner: a bar at the bottom centre that takes the clicks on it.</summary>
    public static GameObject VideoBanner()
    {
        var bar = UiKit.Node<Panel>("video ad banner", null, Anchor.Bottom, new Vector2(0, -46), new Vector2(600, 76));
        bar.Color = Paper;
        bar.Roundness = 0.25f;
        bar.BlocksInput = true;
        AdBadge(bar.gameObject, "Ad", new Vector2(44, 0));
        Text("banner title", bar.gameObject, "Sample banner advertisement", Label.Medium, Anchor.Center, new Vector2(30, -12), new Vector2(480, 40), Ink);
        Text("banner line", bar.gameObject, "simulated video-ad service", Label.Small, Anchor.Center, new Vector2(30, 20), new Vector2(480, 26), InkDim);
        return bar.gameObject;
    }

    /// <summary>The ad network's smart banner: the screen's full width along the bottom edge.</summary>
    public static GameObject NetworkBanner(bool testAd)
    {
        var bar = UiKit.Node<Panel>("network banner", null, Anchor.Bottom, new Vector2(0, -30), new Vector2(Widget.CanvasWidth, 60));
        bar.Fill = Fill.Width;
        bar.Color = new ColorF(0.86f, 0.92f, 1f, 1f);
        bar.Roundness = 0;
        bar.BlocksInput = true;
        AdBadge(bar.gameObject, testAd ? "Test Ad" : "Ad", new Vector2(testAd ? 70 : 44, 0));
        Text("banner title", bar.gameObject, "Sponsored  ·  sample smart banner of the ad network", Label.Small, Anchor.Center, Vector2.Zero, new Vector2(900, 40), Ink);
        return bar.gameObject;
    }

    /// <summary>A full-screen layer that swallows every click below it.</summary>
    internal static Panel Screen(string name, ColorF color)
    {
        var screen = UiKit.Screen<Panel>(name, UiKit.TopLayer);
        screen.Color = color;
        screen.Roundness = 0;
        screen.BlocksInput = true;
        screen.Modal = true;
        return screen;
    }

    internal static Label Text(string name, GameObject parent, string text, int size, Anchor anchor, Vector2 offset, Vector2 box, ColorF color)
    {
        var label = UiKit.Node<Label>(name, parent, anchor, offset, box);
        label.text = text;
        label.FontSize = size;
        label.Color = color;
        // Shadows read on dark screens only; on paper they smudge.
        label.Shadow = color.R > 0.5f;
        return label;
    }

    internal static Button Button(string name, GameObject parent, string caption, Anchor anchor, Vector2 offset, Vector2 size, ColorF color, Action onClick)
    {
        var button = UiKit.Node<Button>(name, parent, anchor, offset, size);
        button.Caption = caption;
        button.FontSize = Label.Small;
        button.Color = color;
        button.TextColor = Light;
        button.Roundness = 0.5f;
        button.Clicked += onClick;
        button.FocusFirst = true;
        return button;
    }

    internal static void AdBadge(GameObject parent, string text, Vector2 offset)
    {
        float width = text.Length > 2 ? 104 : 52;
        var badge = UiKit.Node<Panel>("ad badge", parent, Anchor.Left, offset, new Vector2(width, 30));
        badge.Color = Badge;
        badge.Roundness = 0.4f;
        Text("ad badge text", badge.gameObject, text, Label.Small, Anchor.Center, Vector2.Zero, new Vector2(width, 30), Ink);
    }

    internal static string Seconds(int s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The playing rewarded video: a full-screen stage, a countdown, a progress bar and a skip button.</summary>
public sealed class VideoAdOverlay
{
    private int _shownSeconds = -1;

    private VideoAdOverlay(GameObject root, Button skip, Label countdown, Slider progress)
    {
        Root = root;
        SkipButton = skip;
        Countdown = countdown;
        Progress = progress;
    }

    public GameObject Root { get; }

    public Button SkipButton { get; }

    public Label Countdown { get; }

    public Slider Progress { get; }

    public static VideoAdOverlay Build(Action skip)
    {
        var screen = AdViews.Screen("video ad", AdViews.Backdrop);
        var root = screen.gameObject;
        AdViews.AdBadge(root, "Ad", new Vector2(60, -314));
        AdViews.Text("video kind", root, "Rewarded video", Label.Small, Anchor.TopLeft, new Vector2(210, 46), new Vector2(200, 30), AdViews.Light);

        var stage = UiKit.Node<Panel>("video stage", root, Anchor.Center, new Vector2(0, -20), new Vector2(768, 432));
        stage.Color = AdViews.Stage;
        stage.Roundness = 0.05f;
        var disc = UiKit.Node<Panel>("video disc", stage.gameObject, Anchor.Center, new Vector2(0, -60), new Vector2(120, 120));
        disc.Color = new ColorF(1f, 1f, 1f, 0.16f);
        disc.Roundness = 1f;
        AdViews.Text("video title", stage.gameObject, "SAMPLE VIDEO AD", Label.Large, Anchor.Center, new Vector2(0, 60), new Vector2(720, 80), AdViews.Light);
        AdViews.Text("video line", stage.gameObject, "a simulated rewarded video", Label.Small, Anchor.Center, new Vector2(0, 118), new Vector2(720, 30), new ColorF(0.85f, 0.82f, 0.95f, 1f));

        var progress = UiKit.Node<Slider>("video progress", root, Anchor.Center, new Vector2(0, 214), new Vector2(768, 14));
        progress.ReadOnly = true;
        progress.TrackColor = new ColorF(1, 1, 1, 0.18f);
        progress.FillColor = AdViews.Badge;
        // A clear shield takes the pointer, so the bar draws in full colour (a disabled slider draws greyed)
        // and cannot be dragged.
        var shield = UiKit.Node<Panel>("video progress shield", root, Anchor.Center, new Vector2(0, 214), new Vector2(790, 40));
        shield.Color = ColorF.Clear;
        shield.BlocksInput = true;
        var countdown = AdViews.Text("video countdown", root, "", Label.Medium, Anchor.Center, new Vector2(0, 262), new Vector2(600, 44), AdViews.Light);
        var skipButton = AdViews.Button("video skip", root, "Skip", Anchor.TopRight, new Vector2(-110, 50), new Vector2(150, 52), AdViews.Quiet, skip);
        return new VideoAdOverlay(root, skipButton, countdown, progress);
    }

    /// <summary>Shows the seconds left (rounded up) and the share of the video played.</summary>
    public void SetRemaining(double seconds, double leftFraction)
    {
        Progress.value = (float)Math.Clamp(1 - leftFraction, 0, 1);
        int whole = (int)Math.Ceiling(seconds);
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        Countdown.text = "Reward in " + AdViews.Seconds(whole) + " s";
    }
}
