/*
 * Builds the window demo's default scene out of plain objects and their components. Build runs
 * when the scene is loaded and adds the camera and light first, then the tiles, meshes, bursts and
 * widgets through the small helper methods lower down, which each create one object and set it up.
 * The Landmarks table ties the scene to the probe: meshes are placed from it, and DemoProbe prints
 * the same positions in window coordinates. Motion and sound come from the two behaviours at the
 * end, which act once their Start runs. DemoSlide borrows the colours.
 */
namespace Gridfall.WindowDemo;

/// <summary>The demo's scene: a strip of tiles, one of each mesh, two particle bursts and every widget.</summary>
public static class DemoScene
{
    /// <summary>
    /// Program registers and loads under this name whichever scene was asked for, the "--slide" one
    /// included.
    /// </summary>
    public const string Name = "demo";

    // The demo's own colours, close to the game's look but not the game's palette.
    public static readonly ColorF Background = new(0.11f, 0.14f, 0.20f);
    public static readonly ColorF TileColor = new(0.93f, 0.90f, 0.84f);
    public static readonly ColorF Red = new(0.92f, 0.18f, 0.20f);
    public static readonly ColorF Orange = new(1f, 0.55f, 0.12f);
    public static readonly ColorF Gold = new(1f, 0.80f, 0.22f);
    public static readonly ColorF Cyan = new(0.35f, 0.92f, 1f);
    public static readonly ColorF Green = new(0.42f, 0.86f, 0.36f);
    public static readonly ColorF PanelColor = new(0.07f, 0.09f, 0.13f, 0.86f);
    public static readonly ColorF ButtonColor = new(0.27f, 0.56f, 0.95f);
    public static readonly ColorF TextColor = new(0.96f, 0.95f, 0.92f);
    public static readonly ColorF TextDim = new(0.70f, 0.74f, 0.80f);

    // Declared before the landmarks, which read it.
    private static readonly Vector3 SparksAt = new(-1.5f, 0.6f, -1f);

    /// <summary>World positions of the scene's landmarks, for the probe.</summary>
    public static readonly (string Name, Vector3 At)[] Landmarks =
    {
        ("cube", new Vector3(-2f, 0.55f, 0)),
        ("sphere", new Vector3(-1f, 0.55f, 0)),
        ("cylinder", new Vector3(0f, 0.55f, 0)),
        ("plane", new Vector3(1f, 0.55f, 0)),
        ("capsule", new Vector3(2f, 0.55f, 0)),
        ("tile", new Vector3(-0.5f, 0.15f, -1.5f)),
        ("sparks", SparksAt),
        ("warning", new Vector3(1.5f, 0.35f, -1f)),
    };

    /// <summary>
    /// With probe set, the widgets made here are also handed to a DemoProbe, which reports them on
    /// standard output; without it the scene is the same minus that object.
    /// </summary>
    public static void Build(bool probe)
    {
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        camera.transform.position = new Vector3(0, 5.2f, -6.8f);
        camera.transform.eulerAngles = new Vector3(36, 0, 0);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 38;
        lens.Background = Background;

        var sun = new GameObject("light");
        sun.transform.eulerAngles = new Vector3(55, -35, 0);
        sun.AddComponent<Light>();

        Tiles();
        Meshes();
        Bursts();
        var (play, slider, joystick) = Widgets();
        if (probe)
        {
            // DemoProbe subscribes to the play button in its Start and gives up there if Play is
            // null, so these properties must be set before Start runs.
            var watcher = new GameObject("probe").AddComponent<DemoProbe>();
            watcher.Play = play;
            watcher.Volume = slider;
            watcher.Stick = joystick;
        }

        var speaker = new GameObject("speaker");
        speaker.AddComponent<AudioSource>();
        speaker.AddComponent<DemoSounds>();
    }

    private static void Tiles()
    {
        // The fixed seed gives the tiles the same shades on each run, which keeps pictures
        // comparable.
        var random = new System.Random(3);
        for (int x = -5; x <= 5; x++)
        {
            for (int z = -3; z <= 3; z++)
            {
                // Tile (3, -2) stands at x 1.5, z -1, right under the "warning" landmark, so
                // moving one means moving the other.
                bool raised = (x == 3 && z == -2) || (x == -4 && z == 2);
                // Ranges from 0.94 to 1: a draw of 0.5 gives 0.97. It is drawn for raised tiles
                // too, though they ignore it, so raising another tile leaves its neighbours'
                // shades as they were.
                float shade = 0.94f + 0.06f * (float)random.NextDouble();
                var color = raised ? Red : new ColorF(TileColor.R * shade, TileColor.G * shade, TileColor.B * shade);
                Solid($"tile {x},{z}", MeshKind.Cube, new Vector3(x * 0.5f, raised ? 0.25f : 0, z * 0.5f), new Vector3(0.46f, 0.3f, 0.46f), color);
            }
        }
    }

    /// <summary>
    /// Landmarks are picked by index, so reordering that table would swap the meshes' places
    /// without any error. Indexes 5 and 6, the tile and the sparks, are not used here because other
    /// methods create those objects.
    /// </summary>
    private static void Meshes()
    {
        // DemoHold finds this object by the name "cube" to switch it off, so the name has to stay.
        Solid("cube", MeshKind.Cube, Landmarks[0].At, new Vector3(0.6f), Red).transform.eulerAngles = new Vector3(0, 25, 0);
        Solid("sphere", MeshKind.Sphere, Landmarks[1].At, new Vector3(0.7f), Orange);
        var coin = Solid("cylinder", MeshKind.Cylinder, Landmarks[2].At, new Vector3(0.6f, 0.14f, 0.6f), Gold);
        coin.transform.eulerAngles = new Vector3(-55, 0, 0);
        // Solid gives each object a material of its own, so changing the shared material here
        // makes only the coin glow.
        coin.GetComponent<Renderer>()!.sharedMaterial.Emission = 0.25f;
        Solid("plane", MeshKind.Plane, Landmarks[3].At, new Vector3(0.7f, 1, 0.7f), Green).transform.eulerAngles = new Vector3(-50, 0, 0);
        Solid("capsule", MeshKind.Capsule, Landmarks[4].At, new Vector3(0.35f), Cyan);

        var warning = Solid("warning", MeshKind.Sphere, Landmarks[7].At, new Vector3(0.8f), Red.WithAlpha(0.35f));
        warning.GetComponent<Renderer>()!.sharedMaterial.Emission = 0.3f;
        var beam = Solid("beam", MeshKind.Cube, new Vector3(-0.25f, 0.3f, 1.25f), new Vector3(4.5f, 0.08f, 0.08f), Cyan.WithAlpha(0.8f));
        beam.GetComponent<Renderer>()!.sharedMaterial.Emission = 0.8f;
    }

    private static void Bursts()
    {
        // Uses the same field as the "sparks" landmark, so the point the probe prints is where the
        // burst is.
        Burst("sparks", SparksAt, ParticleShape.Quad, Gold, 40);
        Burst("debris", new Vector3(1.8f, 0.5f, 1f), ParticleShape.Cube, Orange, 28);
    }

    /// <summary>
    /// Returns just the three widgets the probe watches; the others need no further handling once
    /// placed.
    /// </summary>
    private static (Button Play, Slider Volume, VirtualJoystick Stick) Widgets()
    {
        // The offset is half the size plus 20 on both axes (340 / 2 + 20 = 190, 100 / 2 + 20 =
        // 70), as it is for the "korean" panel with its x negated, so a new size needs a new
        // offset.
        var title = AddPanel("title", null, Anchor.TopLeft, new Vector2(190, 70), new Vector2(340, 100));
        AddLabel("title text", title, "Gridfall", Label.Large, new Vector2(0, -12), new Vector2(320, 70), TextColor);
        AddLabel("subtitle", title, "window demo", Label.Small, new Vector2(0, 30), new Vector2(320, 30), TextDim);

        var korean = AddPanel("korean", null, Anchor.TopRight, new Vector2(-210, 120), new Vector2(380, 200));
        AddLabel("odd only", korean, "홀수만 가능", Label.Medium, new Vector2(0, -62), new Vector2(360, 44), TextColor);
        AddLabel("front ad", korean, "전면광고 성공", Label.Medium, new Vector2(0, -16), new Vector2(360, 44), TextColor);
        AddLabel("reward ad", korean, "리워드 광고 성공", Label.Medium, new Vector2(0, 30), new Vector2(360, 44), TextColor);
        AddLabel("play mark", korean, "▶ | |", Label.Small, new Vector2(0, 72), new Vector2(360, 30), Gold);

        var play = AddButton("play", "Play", new Vector2(-160, -190), true);
        var locked = AddButton("locked", "Locked", new Vector2(-160, -110), false);
        locked.transform.localScale = new Vector3(0.85f, 0.85f, 1);

        var note = AddPanel("note", null, Anchor.Bottom, new Vector2(0, -170), new Vector2(520, 96));
        var notePanel = note.GetComponent<Panel>()!;
        notePanel.BorderColor = Cyan.WithAlpha(0.8f);
        notePanel.BorderWidth = 2;
        var wrapped = AddLabel("wrapped", note, "A long line of text that wraps inside its panel, left aligned, with a soft shadow under every glyph.", Label.Small, Vector2.Zero, new Vector2(490, 84), TextColor);
        wrapped.Wrap = true;
        wrapped.Align = TextAlign.Left;

        var joystick = new GameObject("joystick") { tag = "joystick" };
        var stick = joystick.AddComponent<VirtualJoystick>();

        // A label last: the window's picture must include text still waiting in raylib's batch.
        var sliderObject = new GameObject("volume");
        var slider = sliderObject.AddComponent<Slider>();
        slider.Anchor = Anchor.Bottom;
        slider.Offset = new Vector2(0, -60);
        slider.Size = new Vector2(360, 32);
        slider.value = 0.5f;
        // The text is written out to match the starting value of 0.5, because the handler below is
        // attached after that value is set. Change both together.
        var sliderLabel = AddLabel("volume label", null, "volume 0.50", Label.Small, new Vector2(0, -95), new Vector2(360, 30), TextDim);
        // AddLabel sets no anchor, so the label gets the slider's here; their offsets then keep it
        // 35 above the slider.
        sliderLabel.Anchor = Anchor.Bottom;
        // The invariant culture keeps the decimal point whatever the machine's locale: 0.5 reads
        // "volume 0.50".
        slider.ValueChanged += v => sliderLabel.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"volume {v:0.00}");

        return (play, slider, stick);
    }

    /// <summary>
    /// Makes a new Material per call, so callers may change the result's sharedMaterial without
    /// touching other objects. The size goes into MeshScale, not into the transform's scale.
    /// </summary>
    private static GameObject Solid(string name, MeshKind mesh, Vector3 at, Vector3 size, ColorF color)
    {
        var obj = new GameObject(name);
        obj.transform.position = at;
        var renderer = obj.AddComponent<Renderer>();
        renderer.Mesh = mesh;
        renderer.MeshScale = size;
        renderer.sharedMaterial = new Material(color, name);
        return obj;
    }

    /// <summary>
    /// Only configures the effect; the Replay added last is what plays it. Lifetime, 1.1, is longer
    /// than Replay's 0.9 s wait, so the next Play comes before a burst has run its full time.
    /// </summary>
    private static void Burst(string name, Vector3 at, ParticleShape shape, ColorF color, int count)
    {
        var obj = new GameObject(name);
        obj.transform.position = at;
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Shape = shape;
        effect.Count = count;
        effect.Speed = 1.8f;
        effect.Spread = 55;
        effect.Lifetime = 1.1f;
        effect.Size = shape == ParticleShape.Quad ? 0.09f : 0.07f;
        effect.Gravity = 2.5f;
        effect.StartColor = color;
        // Same colour at zero alpha, so particles fade out without shifting hue.
        effect.EndColor = color.WithAlpha(0);
        obj.AddComponent<Replay>();
    }

    /// <summary>
    /// A null parent leaves the panel at the top level. The object is returned, not the Panel,
    /// because callers pass it on as the parent of labels.
    /// </summary>
    private static GameObject AddPanel(string name, GameObject? parent, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var obj = new GameObject(name);
        if (parent is not null) obj.transform.SetParent(parent.transform, false);
        var panel = obj.AddComponent<Panel>();
        panel.Anchor = anchor;
        panel.Offset = offset;
        panel.Size = size;
        panel.Color = PanelColor;
        panel.Roundness = 0.25f;
        return obj;
    }

    /// <summary>
    /// Anchor, wrapping and alignment stay at the Label's defaults; callers that need others set
    /// them on the returned label.
    /// </summary>
    private static Label AddLabel(string name, GameObject? parent, string text, int size, Vector2 offset, Vector2 box, ColorF color)
    {
        var obj = new GameObject(name);
        if (parent is not null) obj.transform.SetParent(parent.transform, false);
        var label = obj.AddComponent<Label>();
        label.text = text;
        label.FontSize = size;
        label.Offset = offset;
        label.Size = box;
        label.Color = color;
        return label;
    }

    /// <summary>
    /// The anchor is fixed to the bottom right corner, so callers pass negative offsets to move the
    /// button into the window.
    /// </summary>
    private static Button AddButton(string name, string caption, Vector2 offset, bool interactable)
    {
        var obj = new GameObject(name);
        var button = obj.AddComponent<Button>();
        button.Anchor = Anchor.BottomRight;
        button.Offset = offset;
        button.Size = new Vector2(220, 64);
        button.Caption = caption;
        button.Color = ButtonColor;
        button.interactable = interactable;
        return button;
    }
}

/// <summary>Plays its object's particle burst again every 0.9 s.</summary>
public sealed class Replay : Behaviour
{
    protected override void Start() => StartSequence(Loop());

    /// <summary>
    /// Plays first and waits afterwards, so the first burst comes without delay. The loop has no
    /// exit of its own, and the yield is what hands control back on each round; without it the
    /// frame would never finish.
    /// </summary>
    private IEnumerator<Wait> Loop()
    {
        var effect = GetComponent<ParticleEffect>()!;
        while (true)
        {
            effect.Play();
            yield return Wait.Seconds(0.9f);
        }
    }
}

/// <summary>Plays each synthesised clip once, all at the same moment and the beep twice, so the device path and overlapping voices run.</summary>
public sealed class DemoSounds : Behaviour
{
    protected override void Start()
    {
        // Relies on Build having put an AudioSource on the same object; without one, the next line
        // would throw.
        var source = GetComponent<AudioSource>()!;
        source.volume = 0.6f;
        var beep = Synth.Beep();
        foreach (var clip in new[] { beep, Synth.Coin(), Synth.Laser(), Synth.Explosion(), Synth.Death(), beep }) source.PlayOneShot(clip);
    }
}
