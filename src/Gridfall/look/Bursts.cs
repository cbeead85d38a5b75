namespace Gridfall;

/// <summary>The particle bursts of the game's effects, made one way.</summary>
public static class Bursts
{
    /// <summary>A burst on a new object, under <paramref name="parent"/> when given.</summary>
    public static ParticleEffect Burst(GameObject? parent, string name, int count, float speed, float spread, float life, float size, ColorF start, ColorF end, float gravity)
    {
        var obj = new GameObject(name);
        if (parent is not null) obj.transform.SetParent(parent.transform, false);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Count = count;
        effect.Speed = speed;
        effect.Spread = spread;
        effect.Lifetime = life;
        effect.Size = size;
        effect.StartColor = start;
        effect.EndColor = end;
        effect.Gravity = gravity;
        return effect;
    }
}
