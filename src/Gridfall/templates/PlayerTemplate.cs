namespace Gridfall;

/// <summary>
/// The avatar: a root parent (what death destroys) holding the avatar ball, which carries the steering,
/// the renderer, a trigger for hazards, a solid ball tagged "Player" for coins, and its rigid body.
/// </summary>
public static class PlayerTemplate
{
    public const float Radius = 0.14f;

    /// <summary>Arena tiles' top face height; the ball spawns resting on it.</summary>
    public const float SpawnHeight = 0.15f + Radius + 0.01f;

    public static Template Create(AudioClip? dieSound)
    {
        var death = DeathEffect();
        return new Template("player", () =>
        {
            var root = new GameObject("player root");
            var avatar = new GameObject("player") { tag = "Player" };
            avatar.transform.SetParent(root.transform, false);
            avatar.transform.localPosition = new Vector3(0, SpawnHeight, 0);

            var renderer = avatar.AddComponent<Renderer>();
            renderer.Mesh = MeshKind.Sphere;
            renderer.MeshScale = new Vector3(Radius * 2);
            renderer.sharedMaterial = Skins.Material(Skins.All[0]);

            var body = avatar.AddComponent<RigidBody>();
            body.FreezeRotation = true;
            var solid = avatar.AddComponent<SphereCollider>();
            solid.Radius = Radius;
            // The lethal reach is the ball the player sees: a hazard kills only once it visibly touches it.
            var trigger = avatar.AddComponent<SphereCollider>();
            trigger.Radius = Radius;
            trigger.isTrigger = true;

            var steering = avatar.AddComponent<JoystickPlayerExample>();
            // About two cells a second: quick enough to dodge a sweep, slow enough to steer precisely.
            steering.speed = 1.1f;

            var p = avatar.AddComponent<player>();
            p.skins = Skins.Materials();
            p.deathEffect = death;
            p.dieSound = dieSound;
            return root;
        });
    }

    private static Template DeathEffect() => new("deathEffect", () =>
    {
        var root = new GameObject("deathEffect");
        var renderer = root.AddComponent<Renderer>();
        renderer.Mesh = MeshKind.Sphere;
        renderer.sharedMaterial = new Material(Palette.Danger.WithAlpha(0.45f), "death") { Emission = 0.6f };
        var grow = root.AddComponent<death_effect>();
        grow.min = 0.1f;
        grow.max = 1.1f;

        var effect = Bursts.Burst(root, "death sparks", count: 40, speed: 2.4f, spread: 180, life: 0.8f, size: 0.06f,
            Palette.Danger, Palette.Danger.WithAlpha(0), gravity: 2f);
        effect.PlayOnAwake = true;
        var sparks = effect.gameObject;
        sparks.AddComponent<NoParent>();
        sparks.AddComponent<dst_time>().lifetime = 1.2f;
        return root;
    });
}
