namespace Gridfall.Engine;

/// <summary>
/// A recipe that builds an object tree. Instantiating runs the recipe, places the root, and only then
/// runs the creation and activation hooks of every behaviour in the tree, so the recipe can set fields
/// freely. The root's position and rotation as the recipe leaves them are the template's own.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build() => _build();

    public override string ToString() => Name;
}
