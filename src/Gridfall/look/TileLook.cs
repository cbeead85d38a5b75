namespace Gridfall;

/// <summary>
/// How a tile's fades read, on top of the colours the tile's rules set: a tile heading to red pulses,
/// one cooling back is drawn washed out, and a tile at rest is plain. Looks only: the material's
/// colour and every timing stay as the tile sets them.
/// </summary>
public static class TileLook
{
    /// <summary>Pulses a second while warming: fast enough to read as a countdown.</summary>
    public const float PulsesPerSecond = 4f;

    /// <summary>How much hue a cooling tile keeps.</summary>
    public const float CoolingSaturation = 0.3f;

    /// <summary>Flash-in, <paramref name="elapsed"/> scaled seconds in: a glow that beats faster as it nears.</summary>
    public static void Warming(Material material, float elapsed)
    {
        float beat = 0.5f - 0.5f * MathF.Cos(MathF.Tau * PulsesPerSecond * elapsed * (0.7f + 0.6f * elapsed));
        material.Emission = 0.08f + 0.32f * beat;
        material.Saturation = 1f;
    }

    /// <summary>The flash-in's end: full colour, a steady glow while the tile is deadly.</summary>
    public static void Struck(Material material)
    {
        material.Emission = 0.3f;
        material.Saturation = 1f;
    }

    public static void Cooling(Material material)
    {
        material.Emission = 0f;
        material.Saturation = CoolingSaturation;
    }

    public static void Rest(Material material)
    {
        material.Emission = 0f;
        material.Saturation = 1f;
    }
}
