namespace Gridfall;

/// <summary>
/// The revive's ring: a thin glowing disc that grows out from the avatar's spawn and fades, with a burst
/// of sparks, on real time. Only a look: no collider, no tag.
/// </summary>
public sealed class ReviveRing : Behaviour
{
    public const float Seconds = 0.6f;
    public Material? material;
    private float _age;

    public static Template Template() => new("revive ring", () =>
    {
        var root = new GameObject("revive ring");
        var renderer = root.AddComponent<Renderer>();
        renderer.Mesh = MeshKind.Cylinder;
        renderer.MeshScale = new Vector3(1f, 0.02f, 1f);
        var material = new Material(Palette.Beam.WithAlpha(0.6f), "revive ring") { Emission = 0.8f };
        renderer.sharedMaterial = material;
        var ring = root.AddComponent<ReviveRing>();
        ring.material = material;
        root.transform.localScale = new Vector3(0.2f, 1, 0.2f);
        var sparks = Bursts.Burst(root, "revive sparks", count: 30, speed: 1.8f, spread: 80, life: 0.6f, size: 0.05f,
            Palette.Beam, Palette.Text.WithAlpha(0), gravity: 1f);
        sparks.PlayOnAwake = true;
        return root;
    });

    protected override void Update()
    {
        _age += Time.unscaledDeltaTime;
        float t = Math.Clamp(_age / Seconds, 0f, 1f);
        float size = 0.2f + 2.2f * (1f - (1f - t) * (1f - t));
        transform.localScale = new Vector3(size, 1, size);
        if (material is not null) material.color = Palette.Beam.WithAlpha(0.6f * (1f - t));
        if (t >= 1f) Destroy(gameObject);
    }
}
