/*
 * Lays out the real play and menu scenes at many window sizes and checks the widgets' rectangles
 * rather than drawn pixels. Each layout test loads a scene, fits the canvas through Show and only
 * then measures, because the rectangles and the camera's framing depend on the view set there.
 * Roots and Controls collect named rectangles, Free gives the part kept for the arena, and
 * Overlaps, Outside and ArenaOutside turn violations into sentences. Those sentences gather in one
 * list that must end empty, so a failure names all the faults found at that size.
 */
namespace Gridfall.Tests;

/// <summary>
/// The screens at every window shape, as rectangles: widgets anchored to the window's own edges never
/// overlap one another, stay inside the window and keep off the part of it the arena is framed in; the
/// camera's lens keeps the arena's corners there too, and leaves the 16:9 view exactly as designed.
/// </summary>
public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each window size gets its own
    /// game and the scale changes made while measuring do not reach the next case.
    /// </summary>
    private readonly GameFixture _game = new();

    /// <summary>
    /// The menu scene has to be registered before a test loads it by name; the play scene is loaded
    /// here without such a step.
    /// </summary>
    public LayoutTests() =>
        _game.Runtime.Scenes.Register(MenuScene.Name, () => MenuScene.Build(new SceneOptions(), new Template?[5]));

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The shapes run from 16:9 (1280×720, 800×450, 3840×2160) through 4:3 and 16:10 to the wide
    /// 2560×1080 and 1600×600, and end with an upright 720×1280.
    /// </summary>
    public static TheoryData<int, int> Windows() => new()
    {
        { 1280, 720 },
        { 1024, 768 },
        { 1920, 1200 },
        { 2560, 1080 },
        { 800, 450 },
        { 3840, 2160 },
        { 1600, 600 },
        { 720, 1280 },
    };

    /// <summary>
    /// These are object names, and Roots fails the test for a name with no parentless object behind
    /// it, so renaming or nesting a widget means changing these lists too.
    /// </summary>
    private static readonly string[] HudWidgets = ["level pill", "score pill", "coin pill", "pause button", "message", "control hint", "joystick", "level banner"];
    private static readonly string[] MenuWidgets = ["menu card", "stats", "video for coins", "teChild", "te", "Sponsors", "video ad banner", "message", "menu hint"];

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_HUD_keeps_to_the_window_s_edges_clear_of_itself_and_of_the_arena(int width, int height)
    {
        _game.Load(GameScene.Name);
        _game.Host.Step(2);
        // The level-up banner, slid in.
        _game.Runtime.Objects.All.First(o => o.name == "level banner").GetComponent<LevelBanner>()!.Show(2);
        // The extra tenth of a second takes the banner past its slide, so it is measured where it
        // comes to rest and not on the way in.
        _game.Host.Advance(LevelBanner.SlideSeconds + 0.1);
        var view = Show(width, height);
        var rects = Roots(HudWidgets);
        var free = Free(view, GameScene.HudMargins);

        var problems = Overlaps(rects).Concat(Outside(rects, view)).ToList();
        problems.AddRange(rects.Where(r => Intersect(r.Rect, free)).Select(r => $"{r.Name} reaches into the arena's part of the window"));
        problems.AddRange(ArenaOutside(view, free));
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // The corners hold the corner widgets, wherever the window's corners are.
        var at = rects.ToDictionary(r => r.Name, r => r.Rect);
        // Distances are in canvas units from the view's edges. The lower bound of 0 matters as
        // much as the upper: a widget pushed past its edge gives a negative gap and fails.
        Assert.InRange(at["level pill"].Min.X, 0, 40);
        Assert.InRange(at["level pill"].Min.Y, 0, 40);
        Assert.InRange(view.Size.X - at["pause button"].Max.X, 0, 40);
        Assert.InRange(view.Size.Y - at["joystick"].Max.Y, 0, 80);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_menu_its_cards_and_the_banner_stay_apart_and_leave_the_backdrop_its_own_part(int width, int height)
    {
        _game.Load(MenuScene.Name);
        // The video banner must be up before Roots runs, since "video ad banner" is one of the
        // names it insists on finding.
        AdViews.VideoBanner();
        _game.Host.Step(2);
        var view = Show(width, height);
        var rects = Roots(MenuWidgets);
        var free = Free(view, MenuScene.Margins);

        var problems = Overlaps(rects).Concat(Outside(rects, view)).ToList();
        // Only "message" may reach into the backdrop's part; it is still held to the overlap and
        // window checks above.
        problems.AddRange(rects.Where(r => r.Name != "message" && Intersect(r.Rect, free)).Select(r => $"{r.Name} reaches into the backdrop's part of the window"));
        problems.AddRange(ArenaOutside(view, free));

        // The sponsor banner takes the video banner's place along the bottom edge, and covers nothing else.
        AdViews.NetworkBanner(testAd: true);
        _game.Host.Step();
        var sponsor = Roots(["network banner"]);
        problems.AddRange(Outside(sponsor, view));
        // The other rectangles were measured before the sponsor banner came up. The video banner
        // is left out of the comparison because the sponsor banner is meant to lie in its place.
        problems.AddRange(rects.Where(r => r.Name != "video ad banner" && Intersect(r.Rect, sponsor[0].Rect)).Select(r => $"the sponsor banner covers {r.Name}"));

        // Inside each card, buttons and bars stand apart; the shop's refusal keeps off its title.
        foreach (var card in new[] { "menu card", "Sponsors", "shop card", "settings card" })
        {
            // Controls yields buttons and sliders only, so a label lying on its own button is not
            // reported as an overlap.
            problems.AddRange(Overlaps(Controls(Find(card))));
        }

        var title = UiSystem.RectOf(Find("shop title").GetComponent<Label>()!);
        var notice = Find("shop message").GetComponent<Panel>()!;
        // The notice is shrunk while no refusal shows, so it is set to full size first; otherwise
        // a tiny rectangle could miss the title.
        notice.transform.localScale = Vector3.One;
        if (Intersect(title, UiSystem.RectOf(notice))) problems.Add("the shop's message covers its title");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_pause_revive_and_game_over_cards_fit_the_window_with_their_controls_apart(int width, int height)
    {
        _game.Load(GameScene.Name);
        _game.Host.Step(2);
        var view = Show(width, height);
        var problems = new List<string>();
        foreach (var card in new[] { "pause card", "reviver", "game over card" })
        {
            // Find does not ask whether an object is active, so the cards are measured without
            // dying or pausing first.
            var obj = Find(card);
            problems.AddRange(Overlaps(Controls(obj)));
            problems.AddRange(Outside([(card, UiSystem.RectOf(obj.GetComponent<Panel>()!))], view));
        }

        // The dims cover the whole window, corner to corner.
        foreach (var dim in new[] { "pause menu", "game over" })
        {
            var rect = UiSystem.RectOf(Find(dim).GetComponent<Panel>()!);
            // The comparison is exact: a dim that stops even a fraction of a unit short of a
            // corner is a problem.
            if (rect.Min != Vector2.Zero || rect.Max != view.Size) problems.Add($"{dim} covers {rect.Min}–{rect.Max} of {view.Size}");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    //          width  height
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 450)]
    public void At_16_9_the_play_view_is_the_designed_one(int width, int height)
    {
        _game.Load(GameScene.Name);
        Show(width, height);
        _game.Host.Step(2);
        var lens = Camera.main!;
        Assert.Equal(1f, lens.Zoom);
        Assert.Equal(Vector2.Zero, lens.LensShift);
        Assert.Equal(GameScene.CameraFieldOfView, lens.FieldOfView);
    }

    /// <summary>
    /// Callers must measure against the size of the returned view, not against width and height,
    /// because rectangles are in canvas units.
    /// </summary>
    private CanvasView Show(int width, int height)
    {
        var view = CanvasView.Fit(width, height);
        _game.Runtime.Ui.View = view;
        // The framing follows the canvas's shape on its next frame.
        _game.Host.Step();
        return view;
    }

    /// <summary>
    /// Matches children and inactive objects too, takes the first of that name, and throws when
    /// there is none.
    /// </summary>
    private GameObject Find(string name) => _game.Runtime.Objects.All.First(o => o.name == name && !o.IsDestroyed);

    /// <summary>Root widgets by name, pop-ups at their full size.</summary>
    private List<(string Name, UiRect Rect)> Roots(IEnumerable<string> names)
    {
        var found = new List<(string, UiRect)>();
        foreach (var name in names)
        {
            var obj = _game.Runtime.Objects.All.FirstOrDefault(o => o.name == name && !o.IsDestroyed && o.transform.parent is null);
            Assert.True(obj is not null, $"no root widget '{name}'");
            // This changes the live object, so a pop-up stays at full size for the rest of the
            // test.
            obj!.transform.localScale = Vector3.One;
            found.Add((name, UiSystem.RectOf(obj.GetComponent<Widget>()!)));
        }

        return found;
    }

    /// <summary>The buttons and sliders anywhere under <paramref name="root"/>.</summary>
    private static List<(string Name, UiRect Rect)> Controls(GameObject root)
    {
        var found = new List<(string, UiRect)>();
        void Walk(Transform t)
        {
            // The walk goes on below every child, whether it is a control or not, and ignores
            // active state, so controls in closed cards count. The root itself is not tested.
            foreach (var child in t.Children)
            {
                if (child.gameObject.GetComponent<Widget>() is Button or Slider) found.Add((child.gameObject.name, UiSystem.RectOf(child.gameObject.GetComponent<Widget>()!)));
                Walk(child);
            }
        }

        Walk(root.transform);
        return found;
    }

    /// <summary>
    /// Margins are left, top, right and bottom, and UiRect takes a centre and a half size. A
    /// 1280×720 view with margins (100, 50, 200, 70) runs from (100, 50) to (1080, 650): centre
    /// (590, 350), half size (490, 300).
    /// </summary>
    private static UiRect Free(CanvasView view, Vector4 margins)
    {
        var min = new Vector2(margins.X, margins.Y);
        var max = view.Size - new Vector2(margins.Z, margins.W);
        return new UiRect((min + max) / 2, (max - min) / 2, Vector2.One);
    }

    /// <summary>
    /// Rectangles must share more than half a unit on both axes. If a ends at 100, a b starting at
    /// 99.6 only touches it, while one starting at 99 overlaps.
    /// </summary>
    private static bool Intersect(UiRect a, UiRect b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    private static IEnumerable<string> Overlaps(List<(string Name, UiRect Rect)> rects)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 reports each pair once and never compares a widget with itself.
            for (int j = i + 1; j < rects.Count; j++)
            {
                if (Intersect(rects[i].Rect, rects[j].Rect)) yield return $"{rects[i].Name} overlaps {rects[j].Name}";
            }
        }
    }

    /// <summary>
    /// Touching an edge is allowed, and there is no tolerance beyond it.
    /// </summary>
    private static IEnumerable<string> Outside(IEnumerable<(string Name, UiRect Rect)> rects, CanvasView view) =>
        rects.Where(r => r.Rect.Min.X < 0 || r.Rect.Min.Y < 0 || r.Rect.Max.X > view.Size.X || r.Rect.Max.Y > view.Size.Y)
            .Select(r => $"{r.Name} runs off the window: {r.Rect.Min}–{r.Rect.Max} of {view.Size}");

    /// <summary>The arena's corners, seen through the framed lens from the camera's rest, that fall outside <paramref name="free"/>.</summary>
    private static IEnumerable<string> ArenaOutside(CanvasView view, UiRect free)
    {
        var lens = Camera.main!;
        var framing = lens.GetComponent<ViewFraming>()!;
        float e = framing.extent;
        foreach (var (x, z) in new[] { (-e, -e), (-e, e), (e, -e), (e, e) })
        {
            // Projecting from the framing's eye keeps any passing movement of the camera out of
            // the result.
            var p = RenderSystem.WorldToScreen(lens, framing.eye, new Vector3(x, 0.15f, z), view.Size.X, view.Size.Y);
            // A corner with no screen position gives null and counts as outside; the others may
            // miss the free part by one unit.
            if (p is not { } q || q.X < free.Min.X - 1 || q.X > free.Max.X + 1 || q.Y < free.Min.Y - 1 || q.Y > free.Max.Y + 1)
                yield return $"the arena's corner ({x}, {z}) shows at {p} outside {free.Min}–{free.Max}";
        }
    }
}
