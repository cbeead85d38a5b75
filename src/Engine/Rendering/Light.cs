namespace Gridfall.Engine;

/// <summary>One directional light plus ambient for the whole scene; the direction is the object's forward axis.</summary>
public sealed class Light : Component
{
    public ColorF Color { get; set; } = ColorF.White;

    public float Intensity { get; set; } = 0.75f;

    public float Ambient { get; set; } = 0.4f;
}
