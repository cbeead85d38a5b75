namespace Gridfall;

/// <summary>
/// The avatar's skins, indexed by the stored "skin" number. The shop sells them in this order; skin 0 is
/// free and the first paid one costs what a few games bring in. None is red, orange or gold: those mean
/// danger, bombs and coins.
/// </summary>
public static class Skins
{
    public static readonly IReadOnlyList<Skin> All = new Skin[]
    {
        new("Azure", new ColorF(0.25f, 0.56f, 0.96f), 0),
        new("Mint", new ColorF(0.28f, 0.84f, 0.70f), 10),
        new("Violet", new ColorF(0.60f, 0.40f, 0.92f), 25),
        new("Rose", new ColorF(0.96f, 0.48f, 0.72f), 50),
        new("Ink", new ColorF(0.16f, 0.19f, 0.32f), 80),
        new("Lime", new ColorF(0.68f, 0.90f, 0.20f), 120),
    };

    /// <summary>Skins read as polished balls: a highlight of the sun and a rim of light.</summary>
    public const float Gloss = 1f;

    /// <summary>One material per skin, for the avatar template's skin list.</summary>
    public static List<Material> Materials() => All.Select(Material).ToList();

    public static Material Material(Skin skin) => new(skin.Color, skin.Name) { Gloss = Gloss };
}

public sealed record Skin(string Name, ColorF Color, int Price);
