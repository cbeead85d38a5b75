namespace Gridfall;

/// <summary>
/// The three hazards a struck tile places: the bomb (slot 2), the laser blaster (slot 3) and the leaf
/// (slot 4). Every lethal part is exactly as large as it looks, and every warning shows the area it
/// will strike.
/// </summary>
public static class HazardTemplates
{
    /// <summary>Height of the tiles' top face (the tile block is centred on the floor plane).</summary>
    public const float Floor = 0.15f;

    /// <summary>Markers lie just above the tiles so they never flicker into them.</summary>
    private const float MarkerLift = 0.006f;

    /// <summary>The tile spawns the bomb this far above itself and the blaster and leaf 0.25 above.</summary>
    private const float BombDrop = 12f;

    private const float LineHeight = 0.25f;

    /// <summary>Hazard templates by strike code; slots 0 and 1 stay empty.</summary>
    public static Template?[] Slots(HazardSounds sounds, int arena, float pitch)
    {
        var slots = new Template?[5];
        slots[2] = Bomb(sounds);
        slots[3] = Blaster(sounds, arena * pitch / 2);
        slots[4] = Leaf();
        return slots;
    }

    /// <summary>Blast reach per unit of <c>hardness</c>: 2 covers the struck tile and the near halves of its neighbours.</summary>
    public const float BombReach = 0.3f;

    public const float BombRadius = 0.15f;

    /// <summary>
    /// The bomb: an orange ball with a rigid body that falls 12 units onto the struck tile. Its marker, a red
    /// disc on the floor, is as wide as the blast will be; the blast sphere has the same radius per unit
    /// of scale, so marker scale = blast scale = <c>hardness</c>. Multiples of 0.5 keep the blast, which
    /// grows in steps of 0.5, exactly as large as the marker.
    /// </summary>
    /// <remarks>
    /// Tree: bomb (body) → marker pin (holds the floor height) → warn; bomb → hitter; bomb → explodeEffect,
    /// smoke (both detached at the blast). The bomb's removal takes the marker and the hitter with it.
    /// </remarks>
    public static Template Bomb(HazardSounds sounds) => new("bomb", () =>
    {
        var root = new GameObject("bomb");
        var look = root.AddComponent<Renderer>();
        look.Mesh = MeshKind.Sphere;
        look.MeshScale = new Vector3(BombRadius * 2);
        look.sharedMaterial = new Material(Palette.Bomb, "bomb") { Emission = 0.15f };
        root.AddComponent<SphereCollider>().Radius = BombRadius;
        var body = root.AddComponent<RigidBody>();
        body.FreezeRotation = true;

        var pin = new GameObject("marker pin");
        pin.transform.SetParent(root.transform, false);
        pin.transform.localPosition = new Vector3(0, Floor + MarkerLift - BombDrop, 0);
        pin.AddComponent<HoldHeight>();
        var warn = new GameObject("warn");
        warn.transform.SetParent(pin.transform, false);
        var disc = warn.AddComponent<Renderer>();
        disc.Mesh = MeshKind.Cylinder;
        disc.MeshScale = new Vector3(BombReach * 2, 0.004f, BombReach * 2);
        disc.sharedMaterial = new Material(Palette.Danger.WithAlpha(0.5f), "bomb warn") { Emission = 0.6f };

        var hitter = new GameObject("hitter");
        hitter.transform.SetParent(root.transform, false);
        // Starts far below any hardness, hidden inside the body.
        hitter.transform.localScale = new Vector3(0.1f);
        var blastLook = hitter.AddComponent<Renderer>();
        blastLook.Mesh = MeshKind.Sphere;
        blastLook.MeshScale = new Vector3(BombReach * 2);
        blastLook.sharedMaterial = new Material(ColorF.Lerp(Palette.Bomb, Palette.Danger, 0.4f).WithAlpha(0.75f), "blast") { Emission = 1f };
        var blast = hitter.AddComponent<SphereCollider>();
        blast.Radius = BombReach;
        blast.isTrigger = true;

        var fire = Bursts.Burst(root, "explodeEffect", count: 44, speed: 2.6f, spread: 180, life: 0.45f, size: 0.07f,
            Palette.Bomb, Palette.Danger.WithAlpha(0), gravity: 1.5f);
        var smoke = Bursts.Burst(root, "smoke", count: 26, speed: 0.7f, spread: 55, life: 0.8f, size: 0.13f,
            new ColorF(0.55f, 0.55f, 0.58f, 0.7f), new ColorF(0.3f, 0.3f, 0.32f, 0), gravity: -0.6f);

        var b = root.AddComponent<bomb>();
        root.AddComponent<HazardMark>();
        b.warn = warn;
        b.hitter = hitter;
        b.explodeEffect = fire;
        b.smoke = smoke;
        b.warnSound = sounds.Beep;
        b.explos = sounds.Explosion;
        b.pl = body;
        b.hardness = 2f;
        b.hardnessPlus = 1f;
        b.flash_speed = 1;
        // The body flashes red at the start of each one-second cycle, then settles back to orange.
        b.changed_color = Palette.Danger;
        return root;
    });

    /// <summary>Beam cross-section: thin, so the neighbouring column is safe.</summary>
    public const float BeamWidth = 0.1f;

    /// <summary>The beam's starting length factor; the firing adds 5.28 to it.</summary>
    private const float BeamStart = 0.04f;

    /// <summary>
    /// The laser blaster: an emitter on the struck line's centre tile that blinks a red stripe along the
    /// line, swells its cyan charge glow and fires a beam that stretches to both edges of the arena.
    /// The stripe is the beam's own footprint: whatever of the avatar touches it is struck.
    /// </summary>
    /// <remarks>
    /// Tree: holder (root, turned and moved, removed after the fade-out) → blaster (the body) → warn, effect,
    /// blastLine → cube. Every part hangs below the blaster's own object, so a game over, which removes only
    /// that object, leaves nothing visible behind: just the empty holder. The cube is the beam itself,
    /// below blastLine: hidden until the beam is shown and stretched with it, it can only be touched where
    /// the beam visibly is.
    /// </remarks>
    public static Template Blaster(HazardSounds sounds, float arenaHalf) => new("blaster", () =>
    {
        var holder = new GameObject("blaster holder");
        var emitter = new GameObject("blaster");
        emitter.transform.SetParent(holder.transform, false);
        var body = emitter.AddComponent<Renderer>();
        body.Mesh = MeshKind.Cube;
        body.MeshScale = new Vector3(0.2f, 0.14f, 0.2f);
        var bodyColour = ColorF.Lerp(Palette.Beam, Palette.Background, 0.45f);
        body.sharedMaterial = new Material(bodyColour, "blaster body") { Emission = 0.2f };

        float length = arenaHalf * 2;
        var warn = new GameObject("warn");
        warn.transform.SetParent(emitter.transform, false);
        warn.transform.localPosition = new Vector3(0, Floor + MarkerLift - LineHeight, 0);
        var stripe = warn.AddComponent<Renderer>();
        stripe.Mesh = MeshKind.Cube;
        stripe.MeshScale = new Vector3(BeamWidth, 0.004f, length);
        stripe.sharedMaterial = new Material(Palette.Danger.WithAlpha(0.7f), "blaster warn") { Emission = 0.6f };

        var effect = new GameObject("effect");
        effect.transform.SetParent(emitter.transform, false);
        // The charge adds 0.1375 to this scale: a swell from 0.2 to about 0.27 units.
        effect.transform.localScale = new Vector3(0.4f, 0.4f, 1f);
        var glow = effect.AddComponent<Renderer>();
        glow.Mesh = MeshKind.Sphere;
        glow.MeshScale = new Vector3(0.5f, 0.5f, 0.3f);
        glow.sharedMaterial = new Material(Palette.Beam.WithAlpha(0.6f), "charge") { Emission = 1f };

        var blastLine = new GameObject("blastLine");
        blastLine.transform.SetParent(emitter.transform, false);
        blastLine.transform.localScale = new Vector3(1, 1, BeamStart);
        blastLine.SetActive(false);
        var cube = new GameObject("cube");
        cube.transform.SetParent(blastLine.transform, false);
        // Fully stretched (BeamStart + 5.28) the beam reaches a little past both edges.
        var beamSize = new Vector3(BeamWidth, BeamWidth, (length + 0.1f) / (BeamStart + 5.28f));
        var beam = cube.AddComponent<Renderer>();
        beam.Mesh = MeshKind.Cube;
        beam.MeshScale = beamSize;
        beam.sharedMaterial = new Material(Palette.Beam, "beam") { Emission = 1f };
        var hit = cube.AddComponent<BoxCollider>();
        hit.Size = beamSize;
        hit.isTrigger = true;

        var b = emitter.AddComponent<blaster>();
        emitter.AddComponent<HazardMark>();
        b.warn = warn;
        b.effect = effect;
        b.blastLine = blastLine;
        b.cube = cube;
        b.blastUp = sounds.Laser;
        b.colr = bodyColour;
        // Transparent: the body fades in from nothing and out to nothing; so does a tracked beam.
        b.changed_color = bodyColour.WithAlpha(0);
        return holder;
    });

    /// <summary>
    /// The fade-in stops at 0.56 of the material's colour, so the template's colour is the leaf green over
    /// 0.56 (channels above 1 are never shown: the first frame already starts from black).
    /// </summary>
    private const float LeafFadeIn = 0.56f;

    /// <summary>
    /// The leaf: a flat green ellipse floating at beam height, its trigger just inside its outline. Its
    /// marker is a pale copy of it where the next hop ends.
    /// </summary>
    /// <remarks>Tree: leaf → warn. The marker goes with the leaf.</remarks>
    public static Template Leaf() => new("leaf", () =>
    {
        var root = new GameObject("leaf");
        var shape = new Vector3(0.3f, 0.05f, 0.4f);
        var look = root.AddComponent<Renderer>();
        look.Mesh = MeshKind.Sphere;
        look.MeshScale = shape;
        var c = Palette.Leaf;
        look.sharedMaterial = new Material(new ColorF(c.R / LeafFadeIn, c.G / LeafFadeIn, c.B / LeafFadeIn, 1 / LeafFadeIn), "leaf") { Emission = 0.3f };
        var hit = root.AddComponent<BoxCollider>();
        // An ellipse's box: a little inside the outline, and tall enough to meet the avatar floating by.
        hit.Size = new Vector3(shape.X * 0.8f, 0.1f, shape.Z * 0.8f);
        hit.isTrigger = true;

        var warn = new GameObject("warn");
        warn.transform.SetParent(root.transform, false);
        warn.SetActive(false);
        var ghost = warn.AddComponent<Renderer>();
        ghost.Mesh = MeshKind.Sphere;
        ghost.MeshScale = shape;
        ghost.sharedMaterial = new Material(Palette.Leaf.WithAlpha(0.35f), "leaf warn") { Emission = 0.5f };

        var l = root.AddComponent<leaf>();
        root.AddComponent<HazardMark>();
        l.warn = warn;
        l.numbers = new[] { 0, 1, 2, 3 };
        return root;
    });
}
