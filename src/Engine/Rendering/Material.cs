namespace Gridfall.Engine;

/// <summary>A surface look: one colour with alpha. Alpha below 1 draws the surface see-through.</summary>
public sealed class Material
{
    public Material(ColorF color, string name = "material")
    {
        this.color = color;
        Name = name;
    }

    public string Name { get; }

    public ColorF color { get; set; }

    /// <summary>Glow added on top of lighting, 0 to 1 (beams and warnings read better unshaded).</summary>
    public float Emission { get; set; }

    public Material Clone() => new(color, Name) { Emission = Emission };
}
