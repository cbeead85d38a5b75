namespace Gridfall.Engine.Tests;

/// <summary>
/// The render system walks only the renderers that may draw differently: one it left resting must come back
/// on the registry's list after any change the draw reads (its transform or an ancestor's, activation,
/// its own setters, its own material, destruction), and a shared material, which wakes no one, is watched.
/// </summary>
public sealed class RestingRendererTests
{
    private sealed record Scene(Runtime Runtime, GameObject Parent, GameObject Tile, Renderer Renderer, Renderer Other);

    private static Scene Build(Runtime runtime)
    {
        var parent = new GameObject("zeroPoint");
        var tile = new GameObject("box");
        tile.transform.SetParent(parent.transform, false);
        var renderer = tile.AddComponent<Renderer>();
        var other = new GameObject("coin").AddComponent<Renderer>();
        return new Scene(runtime, parent, tile, renderer, other);
    }

    /// <summary>What a sync does to renderers with nothing left to do: reads their placement, sets them resting, off the list.</summary>
    private static void Rest(Runtime runtime)
    {
        var list = runtime.Objects.RestlessRenderers;
        foreach (var r in list)
        {
            _ = RenderSystem.PlacementOf(r);
            r.Resting = true;
        }

        list.Clear();
    }

    private static bool Restless(Scene s, Renderer r) => s.Runtime.Objects.RestlessRenderers.Contains(r) && !r.Resting;

    public static TheoryData<string> Changes() => new()
    {
        "moved", "turned", "scaled", "parent moved", "reparented", "hidden", "parent hidden", "disabled", "mesh",
        "mesh scale", "own material made", "own colour", "own emission", "own gloss", "own saturation",
        "shared material set", "material set", "destroyed", "parent destroyed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeTheDrawReads_PutsARestingRendererBackOnTheList(string change)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var s = Build(runtime);
        var r = s.Renderer;
        var own = r.material;
        Rest(runtime);
        Assert.False(Restless(s, r));

        switch (change)
        {
            case "moved": s.Tile.transform.localPosition = new Vector3(1, 0, 0); break;
            case "turned": s.Tile.transform.localEulerAngles = new Vector3(0, 30, 0); break;
            case "scaled": s.Tile.transform.localScale = new Vector3(1, 2, 1); break;
            case "parent moved": s.Parent.transform.position = new Vector3(0, -1, 0); break;
            case "reparented": s.Tile.transform.SetParent(null); break;
            case "hidden": s.Tile.SetActive(false); break;
            case "parent hidden": s.Parent.SetActive(false); break;
            case "disabled": r.enabled = false; break;
            case "mesh": r.Mesh = MeshKind.Sphere; break;
            case "mesh scale": r.MeshScale = new Vector3(0.5f, 0.3f, 0.5f); break;
            case "own material made": r.sharedMaterial = new Material(ColorF.White); Rest(runtime); _ = r.material; break;
            case "own colour": own.color = new ColorF(1, 0, 0, 1); break;
            case "own emission": own.Emission = 0.5f; break;
            case "own gloss": own.Gloss = 0.5f; break;
            case "own saturation": own.Saturation = 0.3f; break;
            case "shared material set": r.sharedMaterial = new Material(ColorF.White); break;
            case "material set": r.material = new Material(ColorF.White); break;
            case "destroyed": GameObject.Destroy(s.Tile); runtime.Objects.FlushDestroys(); break;
            case "parent destroyed": GameObject.Destroy(s.Parent); runtime.Objects.FlushDestroys(); break;
            default: throw new ArgumentException(change);
        }

        Assert.True(Restless(s, r), change);
        Assert.False(Restless(s, s.Other), "an unchanged renderer stays resting");
    }

    /// <summary>
    /// Below a transform that moves as one the group is drawn and culled with the anchor's matrix, so a rigid
    /// move of the anchor (or of anything above it) leaves the renderers below resting; a change inside the
    /// group, or one that reshapes it, still wakes them.
    /// </summary>
    [Theory]
    [InlineData("anchor moved", false)]
    [InlineData("anchor turned", false)]
    [InlineData("above the anchor moved", false)]
    [InlineData("anchor scaled", true)]
    [InlineData("tile moved", true)]
    [InlineData("anchor let go", true)]
    public void BelowAnAnchor_OnlyChangesInsideTheGroupOrReshapingIt_WakeARestingRenderer(string change, bool wakes)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var s = Build(runtime);
        var top = new GameObject("world");
        s.Parent.transform.SetParent(top.transform, false);
        s.Parent.transform.MovesAsOne = true;
        var onAnchor = s.Parent.AddComponent<Renderer>();
        Rest(runtime);

        switch (change)
        {
            case "anchor moved": s.Parent.transform.position = new Vector3(0, -3, 0); break;
            case "anchor turned": s.Parent.transform.localEulerAngles = new Vector3(10, 0, 0); break;
            case "above the anchor moved": top.transform.position = new Vector3(2, 0, 0); break;
            case "anchor scaled": s.Parent.transform.localScale = new Vector3(2, 2, 2); break;
            case "tile moved": s.Tile.transform.localPosition = new Vector3(1, 0, 0); break;
            case "anchor let go": s.Parent.transform.MovesAsOne = false; s.Parent.transform.position = new Vector3(0, -3, 0); break;
            default: throw new ArgumentException(change);
        }

        Assert.Equal(wakes, Restless(s, s.Renderer));
        // What sits on the anchor itself is placed by its matrix alone: any move of the anchor wakes it.
        if (change.StartsWith("anchor", StringComparison.Ordinal)) Assert.True(Restless(s, onAnchor), change);
    }

    [Fact]
    public void AHiddenRenderer_ShownAgain_IsBackOnTheList()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var s = Build(runtime);
        s.Parent.SetActive(false);
        Rest(runtime);

        s.Parent.SetActive(true);

        Assert.True(Restless(s, s.Renderer));
    }

    [Fact]
    public void TheList_KeepsCreationOrder_WhateverOrderTheyWake()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var renderers = Enumerable.Range(0, 5).Select(i => new GameObject($"r{i}").AddComponent<Renderer>()).ToArray();
        Rest(runtime);

        renderers[3].enabled = false;
        renderers[0].Mesh = MeshKind.Sphere;
        renderers[4].MeshScale = new Vector3(2, 2, 2);
        var made = new GameObject("new").AddComponent<Renderer>();

        Assert.Equal(new[] { renderers[0], renderers[3], renderers[4], made }, runtime.Objects.RestlessRenderers);
    }

    [Fact]
    public void ASharedMaterial_WakesNoOne_ButIsWatched_WhileAnOwnOneWakesItsRenderer()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var shared = new Material(ColorF.White);
        var a = new GameObject("a").AddComponent<Renderer>();
        var b = new GameObject("b").AddComponent<Renderer>();
        a.sharedMaterial = shared;
        var own = b.material;
        // Another renderer drawing with b's own copy is not woken by it either.
        var c = new GameObject("c").AddComponent<Renderer>();
        c.sharedMaterial = own;
        var watched = new WatchedMaterials();
        Rest(runtime);
        foreach (var r in new[] { a, b, c }) watched.Watch(r);
        Assert.False(watched.AnyChanged());

        own.color = new ColorF(0, 1, 0, 1);
        Assert.Equal(new[] { b }, runtime.Objects.RestlessRenderers);
        Assert.True(watched.AnyChanged(), "c draws with b's copy");

        watched.Clear();
        watched.Watch(a);
        shared.Emission = 0.2f;
        Assert.True(watched.AnyChanged());
        Assert.True(a.Resting);
    }
}
