namespace Gridfall.Engine;

/// <summary>
/// The materials resting renderers draw with but that wake none of them when changed (shared ones, and a
/// renderer's own copy handed to others), each with the version seen when it was first watched.
/// </summary>
internal sealed class WatchedMaterials
{
    private readonly List<(Material Material, int Version)> _watched = new();
    private readonly HashSet<Material> _known = new();

    /// <summary>Watches the material <paramref name="r"/> draws with, unless a change to it wakes <paramref name="r"/> already.</summary>
    public void Watch(Renderer r)
    {
        var material = r.sharedMaterial;
        if (material.Owner != r && _known.Add(material)) _watched.Add((material, material.Version));
    }

    /// <summary>Whether any watched material changed since it was watched.</summary>
    public bool AnyChanged()
    {
        foreach (var (material, version) in _watched)
        {
            if (material.Version != version) return true;
        }

        return false;
    }

    public void Clear()
    {
        _watched.Clear();
        _known.Clear();
    }
}
