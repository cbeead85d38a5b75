namespace Gridfall.Engine;

/// <summary>A surface look: one colour with alpha. Alpha below 1 draws the surface see-through.</summary>
public sealed class Material
{
    public Material(ColorF color, string name = "material")
    {
        // Not a change of look: a new material is seen once a renderer draws with it.
        _color = color;
        Changed();
        Name = name;
    }

    // Counts changes to how materials look, on the thread that makes them (each runtime has its own thread).
    [ThreadStatic]
    private static long t_looks;

    private ColorF _color;
    private float _emission;
    private float _gloss;
    private float _saturation = 1f;

    public string Name { get; }

    /// <summary>Bumped by every change, so a renderer resting on a shared material is seen to change.</summary>
    internal int Version { get; private set; }

    /// <summary>The renderer this material was made for (its own copy), woken by each change; null for a shared one.</summary>
    internal Renderer? Owner { get; set; }

    /// <summary>
    /// Grows whenever a material on this thread comes to look different (colour, glow, gloss, saturation; setting
    /// an equal value is no change), so a still scene can tell at once that its picture changed.
    /// </summary>
    internal static long LookChanges => t_looks;

    public ColorF color
    {
        get => _color;
        set
        {
            if (!_color.Equals(value)) t_looks++;
            _color = value;
            Changed();
        }
    }

    /// <summary>Glow added on top of lighting, 0 to 1 (beams and warnings read better unshaded).</summary>
    public float Emission
    {
        get => _emission;
        set
        {
            if (!_emission.Equals(value)) t_looks++;
            _emission = value;
            Changed();
        }
    }

    /// <summary>
    /// How polished the surface looks, 0 (matt) to 1: a highlight from the light and a rim of light along the
    /// outline. Only objects that should read as polished (the avatar's skins) carry it.
    /// </summary>
    public float Gloss
    {
        get => _gloss;
        set
        {
            if (!_gloss.Equals(value)) t_looks++;
            _gloss = value;
            Changed();
        }
    }

    /// <summary>
    /// How much of its hue the surface shows, 0 (grey of the same brightness) to 1 (its colour): a look only,
    /// <see cref="color"/> keeps the value the game set.
    /// </summary>
    public float Saturation
    {
        get => _saturation;
        set
        {
            if (!_saturation.Equals(value)) t_looks++;
            _saturation = value;
            Changed();
        }
    }

    /// <summary>The colour drawn: <see cref="color"/> with <see cref="Saturation"/> applied.</summary>
    public ColorF ShownColor
    {
        get
        {
            if (Saturation >= 1f) return color;
            var c = color;
            float grey = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            float s = Math.Clamp(Saturation, 0f, 1f);
            return new ColorF(grey + (c.R - grey) * s, grey + (c.G - grey) * s, grey + (c.B - grey) * s, c.A);
        }
    }

    private void Changed()
    {
        Version++;
        Owner?.Wake();
    }

    public Material Clone() => new(color, Name) { Emission = Emission, Saturation = Saturation, Gloss = Gloss };
}
