namespace Gridfall;

/// <summary>The arena tile: a flat off-white block with its hidden coin, and the hazards its strikes place.</summary>
public static class TileTemplate
{
    /// <summary>A little smaller than the pitch, so the grid reads.</summary>
    public static readonly Vector3 BlockSize = new(0.46f, 0.3f, 0.46f);

    public static Template Create(Template?[] hazards)
    {
        var coinBurst = CoinBurst();
        // One material each for every tile built: the tile takes its own copy when it activates, and the
        // hidden coin is only ever drawn with it, so a 99 × 99 arena does not make 20,000 that are never used.
        var tileMaterial = new Material(Palette.Tile, "tile");
        var coinMaterial = new Material(Palette.Coin, "coin") { Emission = 0.25f };
        return new Template("box", () =>
        {
            var root = new GameObject("box") { tag = "box" };
            var renderer = root.AddComponent<Renderer>();
            renderer.Mesh = MeshKind.Cube;
            renderer.MeshScale = BlockSize;
            renderer.sharedMaterial = tileMaterial;
            var collider = root.AddComponent<BoxCollider>();
            collider.Size = BlockSize;

            var coin = new GameObject("myMoney");
            coin.transform.SetParent(root.transform, false);
            coin.transform.localPosition = new Vector3(0, 0.34f, 0);
            var coinRenderer = coin.AddComponent<Renderer>();
            coinRenderer.Mesh = MeshKind.Cylinder;
            coinRenderer.MeshScale = new Vector3(0.26f, 0.05f, 0.26f);
            coinRenderer.sharedMaterial = coinMaterial;
            coin.AddComponent<money>().rotate = 120;

            var tile = root.AddComponent<box>();
            tile.colr = Palette.Tile;
            // The blend reaches its target at a = 1 / flash_speed: red arrives half-way through the 1 s flash-in.
            tile.flash_speed = 2f;
            tile.myMoney = coin;
            tile.moneyEffect = coinBurst;
            // The tile's own five slots, filled in place.
            for (int i = 0; i < Math.Min(hazards.Length, 5); i++) tile.enemies[i] = hazards[i];
            return root;
        });
    }

    private static Template CoinBurst() => new("moneyEffect", () =>
    {
        var effect = Bursts.Burst(null, "moneyEffect", count: 18, speed: 1.6f, spread: 60, life: 0.5f, size: 0.05f,
            Palette.Coin, Palette.Coin.WithAlpha(0), gravity: 3f);
        effect.PlayOnAwake = true;
        effect.gameObject.AddComponent<dst_time>().lifetime = 0.8f;
        return effect.gameObject;
    });
}
