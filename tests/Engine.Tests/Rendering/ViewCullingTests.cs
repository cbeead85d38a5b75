namespace Gridfall.Engine.Tests;

/// <summary>
/// What is out of the camera's view is never sent: the view volume's test of boxes and balls (the game's
/// camera, with and without its lens framing, and in the space of a group that moves as one), and a
/// batch's slots going out of the view and back in with the sides they must show.
/// </summary>
public sealed class ViewCullingTests
{
    private const float Aspect = 16 / 9f;
    private const int PlusX = 1, Top = 4, MinusZ = 32;

    /// <summary>The riding camera of a large arena, looking down at the origin.</summary>
    private static Camera GameCamera(float zoom = 1, Vector2 shift = default)
    {
        var obj = new GameObject("camera");
        obj.transform.position = new Vector3(0, 13, -7) * (11 / 9f);
        obj.transform.eulerAngles = new Vector3(61.7f, 0, 0);
        var camera = obj.AddComponent<Camera>();
        camera.Far = 400;
        camera.Zoom = zoom;
        camera.LensShift = shift;
        return camera;
    }

    private static Matrix4x4 ClipOf(Camera camera) => RenderSystem.ClipOf(camera, camera.transform.position, Aspect);

    /// <summary>The world point the plain game camera shows at (x, y) on screen (−1 to 1 each way), <paramref name="depth"/> in front of it.</summary>
    private static Vector3 OnScreen(float x, float y, float depth = 18)
    {
        var camera = GameCamera();
        float n = camera.Near, f = camera.Far;
        float ndcZ = (f + n) / (f - n) - 2 * f * n / ((f - n) * depth);
        Matrix4x4.Invert(ClipOf(camera), out var inverse);
        var p = Vector4.Transform(new Vector4(x, y, ndcZ, 1), inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    public static TheoryData<string, float, float, float, bool, bool> Boxes() => new()
    {
        // Where a box of half-size h stands on the plain camera's screen, and whether it may show through
        // the plain lens and through the framed one (zoom 0.8, shift 0.5 right: x' = 0.8 x + 0.5).
        //  name                                x      y      h     plain  framed
        { "the centre",                          0,     0,     0.2f, true,  true },
        { "past the right edge",                 1.3f,  0,     0.2f, false, false },
        { "past the left edge",                  -1.3f, 0,     0.2f, false, true },
        { "past the top",                        0,     1.4f,  0.2f, false, false },
        { "below the bottom",                    0,     -1.4f, 0.2f, false, false },
        { "straddling the right edge",           1.02f, 0,     0.3f, true,  false },
        { "just inside the left edge",           -0.98f, 0.5f, 0.05f, true, true },
        { "just past the right edge",           1.05f, 0,     0.05f, false, false },
        { "shifted out on the right",            0.7f,  0,     0.05f, true,  false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void ABox_ShowsWhereTheLensPutsIt(string name, float x, float y, float h, bool plain, bool framed)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var centre = OnScreen(x, y);
        var half = new Vector3(h);
        Assert.True(plain == Frustum.Of(ClipOf(GameCamera())).Touches(centre - half, centre + half), $"{name}, plain lens");
        var lens = Frustum.Of(ClipOf(GameCamera(0.8f, new Vector2(0.5f, 0))));
        Assert.True(framed == lens.Touches(centre - half, centre + half), $"{name}, framed lens");
        Assert.True(framed == lens.Touches(centre, h), $"{name}, framed lens, as a ball");
    }

    [Fact]
    public void WhatIsBehindTheEye_OrPastTheFarPlane_IsOut_AndALongStripeAcrossTheView_IsIn()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var camera = GameCamera();
        var view = Frustum.Of(ClipOf(camera));
        var behind = camera.transform.position - camera.transform.forward * 3;
        Assert.False(view.Touches(behind - new Vector3(0.5f), behind + new Vector3(0.5f)));
        var beyond = camera.transform.position + camera.transform.forward * 420;
        Assert.False(view.Touches(beyond, 5f));
        // A laser's warning stripe runs the arena's length, its ends far out of view on both sides.
        Assert.True(view.Touches(new Vector3(-0.05f, 0.15f, -24.75f), new Vector3(0.05f, 0.16f, 24.75f)));
        Assert.True(Frustum.Everything.Touches(behind, 0.1f));
    }

    [Fact]
    public void InAGroupThatMovesAsOne_TheVolumeFollowsTheAnchor()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var clip = ClipOf(GameCamera());
        // The arena falling away, tipped: its space is turned, dropped and moved aside.
        var anchor = Matrix4x4.CreateRotationX(0.4f) * Matrix4x4.CreateTranslation(3, -6, 1);
        Matrix4x4.Invert(anchor, out var toGroup);
        var view = Frustum.Of(anchor * clip);
        var centre = OnScreen(0, 0);
        var shownThere = Vector3.Transform(centre, toGroup);
        var half = new Vector3(0.2f);
        Assert.True(view.Touches(shownThere - half, shownThere + half));
        var outOnRight = Vector3.Transform(OnScreen(1.4f, 0), toGroup);
        Assert.False(view.Touches(outOnRight - half, outOnRight + half));
        // Where the world's volume would find it, the group's moved it out of sight.
        Assert.False(view.Touches(OnScreen(0, -0.9f) - half, OnScreen(0, -0.9f) + half));
        Assert.True(Frustum.Of(clip).Touches(OnScreen(0, -0.9f) - half, OnScreen(0, -0.9f) + half));
    }

    private static MeshBatch Cubes() => new(UnitMeshes.ShapeOf(MeshKind.Cube, 0), upload: false);

    /// <summary>A new renderer's slot, given its place in <paramref name="batch"/>.</summary>
    private static RenderSlot Placed(MeshBatch batch)
    {
        var slot = new RenderSlot();
        batch.Allocate(slot);
        return slot;
    }

    /// <summary>A tile 0.46 × 0.3 × 0.46 of a 0.5 pitch at (x, z), standing <paramref name="lift"/> up.</summary>
    private static Matrix4x4 Tile(float x, float z, float lift = 0) =>
        Matrix4x4.CreateScale(0.46f, 0.3f, 0.46f) * Matrix4x4.CreateTranslation(x, lift, z);

    [Fact]
    public void ACubeLeavingTheViewSendsNothing_AndComingBackShowsTheSidesItMustShowThen()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var camera = GameCamera();
        var eye = camera.transform.position;
        var view = Frustum.Of(ClipOf(camera));
        using var batch = Cubes();
        var a = Placed(batch);
        var b = Placed(batch);
        // Side by side left of the centre line: a's +X side faces the eye but b stands against it.
        batch.WriteGeometry(a.Index, Tile(-1, 0));
        batch.WriteGeometry(b.Index, Tile(-0.5f, 0));
        batch.Commit(eye, view);
        Assert.Equal(Top | MinusZ, batch.ShownFaces(a.Index));
        Assert.Equal((2 + 3) * 2, batch.TriangleCount);

        // The camera turns away: nothing of a or b is sent.
        camera.transform.eulerAngles = new Vector3(-61.7f, 180, 0);
        batch.Commit(eye, Frustum.Of(ClipOf(camera)));
        Assert.Equal(0, batch.ShownFaces(a.Index));
        Assert.Equal(0, batch.TriangleCount);

        // While a is out of view its neighbour rises; back in view, a shows the side it no longer hides.
        batch.WriteGeometry(b.Index, Tile(-0.5f, 0, lift: 1));
        batch.Commit(eye, Frustum.Of(ClipOf(camera)));
        Assert.Equal(0, batch.ShownFaces(a.Index));
        camera.transform.eulerAngles = new Vector3(61.7f, 0, 0);
        batch.Commit(eye, view);
        Assert.Equal(Top | MinusZ | PlusX, batch.ShownFaces(a.Index));
        Assert.Equal(Top | MinusZ | PlusX, batch.ShownFaces(b.Index));
        Assert.Equal((3 + 3) * 2, batch.TriangleCount);
    }

    [Fact]
    public void ABatchEmptiedAtOnceActsAsANewOne_NoOldNeighbourHidesASideAndItsOldSlotsLetGo()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var camera = GameCamera();
        var eye = camera.transform.position;
        var view = Frustum.Of(ClipOf(camera));
        using var used = Cubes();
        var old = new RenderSlot[3];
        for (int i = 0; i < old.Length; i++)
        {
            old[i] = Placed(used);
            used.WriteGeometry(old[i].Index, Tile(-1.5f + 0.5f * i, 0));
        }

        used.Commit(eye, view);
        used.FreeAll();
        // An old renderer's own release afterwards is harmless.
        old[1].Release();
        Assert.All(old, slot => Assert.Null(slot.Batch));
        Assert.Equal(0, used.LiveCount);

        using var fresh = Cubes();
        foreach (var batch in new[] { used, fresh })
        {
            // Where the old middle tile stood; its old neighbours are gone, so it shows its +X side.
            var a = Placed(batch);
            var b = Placed(batch);
            batch.WriteGeometry(a.Index, Tile(-1, 0));
            batch.WriteGeometry(b.Index, Tile(1, 0));
            batch.Commit(eye, view);
            Assert.Equal((0, 1), (a.Index, b.Index));
            Assert.Equal(Top | MinusZ | PlusX, batch.ShownFaces(a.Index));
            Assert.Equal(2, batch.LiveCount);
        }

        Assert.Equal(fresh.TriangleCount, used.TriangleCount);
    }

    [Fact]
    public void ACubeWhoseNeighbourRisesOutOfView_ComesBackShadedAndHiddenAsIfSeenAllAlong()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var camera = GameCamera();
        var eye = camera.transform.position;
        var view = Frustum.Of(ClipOf(camera));
        camera.transform.eulerAngles = new Vector3(-61.7f, 180, 0);
        var away = Frustum.Of(ClipOf(camera));
        using var seen = Cubes();
        using var unseen = Cubes();
        var white = new ColorF(1, 1, 1);
        var tall = Matrix4x4.CreateScale(0.46f, 1f, 0.46f) * Matrix4x4.CreateTranslation(0.5f, 0.35f, 0);
        var (a, b) = (new RenderSlot[2], new RenderSlot[2]);
        int k = 0;
        foreach (var batch in new[] { seen, unseen })
        {
            (a[k], b[k]) = (Placed(batch), Placed(batch));
            batch.WriteColor(a[k].Index, white, 0);
            batch.WriteGeometry(a[k].Index, Tile(0, 0));
            batch.WriteGeometry(b[k].Index, Tile(0.5f, 0));
            batch.Commit(eye, view);
            // b rises beside a: one batch looks on, the other looks away meanwhile.
            batch.WriteGeometry(b[k].Index, tall);
            k++;
        }

        var before = unseen.ColorsOf(a[1].Index).ToArray();
        seen.Commit(eye, view);
        unseen.Commit(eye, away);
        Assert.Equal(before, unseen.ColorsOf(a[1].Index).ToArray());
        Assert.NotEqual(before, seen.ColorsOf(a[0].Index).ToArray());

        seen.Commit(eye, view);
        unseen.Commit(eye, view);
        Assert.Equal(seen.ColorsOf(a[0].Index).ToArray(), unseen.ColorsOf(a[1].Index).ToArray());
        Assert.Equal(seen.ShownFaces(a[0].Index), unseen.ShownFaces(a[1].Index));
        Assert.Equal(seen.ShownFaces(b[0].Index), unseen.ShownFaces(b[1].Index));
        Assert.Equal(seen.TriangleCount, unseen.TriangleCount);
    }

    [Fact]
    public void OnALargeArena_EveryTileInViewShowsItsTop_AndNoneOutOfIt_AsTheCameraRidesAcross()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var camera = GameCamera();
        using var batch = Cubes();
        const int side = 61;
        var slots = new RenderSlot[side * side];
        var centres = new Vector3[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = Placed(batch);
            centres[i] = new Vector3(i % side - side / 2, 0, i / side - side / 2);
            batch.WriteGeometry(slots[i].Index, Tile(centres[i].X, centres[i].Z));
        }

        var half = new Vector3(0.23f, 0.15f, 0.23f);
        var start = camera.transform.position;
        for (int step = 0; step < 12; step++)
        {
            if (step == 6)
            {
                // A far tile, in a block passed over so far, is moved to where the camera will look.
                centres[0] = new Vector3(0.3f, 0, 9.6f);
                batch.WriteGeometry(slots[0].Index, Tile(centres[0].X, centres[0].Z));
            }

            camera.transform.position = start + new Vector3(step * 2.7f - 15, 0, step * 1.9f - 11);
            var eye = camera.transform.position;
            var view = Frustum.Of(ClipOf(camera));
            batch.Commit(eye, view);
            for (int i = 0; i < slots.Length; i++)
            {
                bool inView = view.Touches(centres[i] - half, centres[i] + half);
                Assert.True(inView == ((batch.ShownFaces(slots[i].Index) & Top) != 0), $"tile {i} at step {step}");
                if (!inView) Assert.Equal(0, batch.ShownFaces(slots[i].Index));
            }
        }
    }

    [Fact]
    public void ARoundMesh_IsSentWholeInView_AndNotAtAllOutOfIt()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var camera = GameCamera();
        var view = Frustum.Of(ClipOf(camera));
        using var batch = new MeshBatch(UnitMeshes.ShapeOf(MeshKind.Sphere, 0), upload: false);
        int whole = UnitMeshes.Of(MeshKind.Sphere).Indices.Length / 3;
        var ball = Placed(batch);
        var place = Matrix4x4.CreateScale(0.3f);
        batch.WriteGeometry(ball.Index, place * Matrix4x4.CreateTranslation(OnScreen(0.2f, 0.1f)));
        batch.Commit(camera.transform.position, view);
        Assert.Equal(whole, batch.TriangleCount);

        batch.WriteGeometry(ball.Index, place * Matrix4x4.CreateTranslation(OnScreen(1.5f, 0.1f)));
        batch.Commit(camera.transform.position, view);
        Assert.Equal(0, batch.TriangleCount);

        // Poking in over the edge it shows whole.
        batch.WriteGeometry(ball.Index, place * Matrix4x4.CreateTranslation(OnScreen(1.01f, 0.1f)));
        batch.Commit(camera.transform.position, view);
        Assert.Equal(whole, batch.TriangleCount);
    }

    [Fact]
    public void ACubeChangedOutOfView_IsWrittenAsItLastWas_WhenItComesBack_WithItsTopShadedAsItStandsThen()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var camera = GameCamera();
        var eye = camera.transform.position;
        var view = Frustum.Of(ClipOf(camera));
        using var batch = Cubes();
        var a = Placed(batch);
        var b = Placed(batch);
        var white = new ColorF(1, 1, 1);
        uint plain = GpuMesh.Pack(white);
        batch.WriteColor(a.Index, white, 0);
        // A taller neighbour beside a shades a's top at the corners next to it.
        batch.WriteGeometry(a.Index, Tile(0, 0));
        batch.WriteGeometry(b.Index, Matrix4x4.CreateScale(0.46f, 1f, 0.46f) * Matrix4x4.CreateTranslation(0.5f, 0.35f, 0));
        batch.Commit(eye, view);
        Assert.Contains(batch.ColorsOf(a.Index).ToArray(), c => c != plain);

        // a goes far out of view and its neighbour away; nothing of a is written meanwhile.
        var before = batch.PositionsOf(a.Index).ToArray();
        var coloured = batch.ColorsOf(a.Index).ToArray();
        batch.WriteGeometry(a.Index, Tile(0, -60));
        batch.WriteGeometry(b.Index, Tile(40, 40));
        batch.Commit(eye, view);
        Assert.Equal(before, batch.PositionsOf(a.Index).ToArray());
        Assert.Equal(coloured, batch.ColorsOf(a.Index).ToArray());

        // Back in view elsewhere: written where it now stands, its top no longer shaded.
        batch.WriteGeometry(a.Index, Tile(1, 0.5f));
        batch.Commit(eye, view);
        var placed = Tile(1, 0.5f);
        var corners = UnitMeshes.Of(MeshKind.Cube).Positions;
        var written = batch.PositionsOf(a.Index);
        for (int v = 0; v < corners.Length; v++) Assert.True(Vector3.Distance(Vector3.Transform(corners[v], placed), written[v]) < 1e-5f);
        Assert.All(batch.ColorsOf(a.Index).ToArray(), c => Assert.Equal(plain, c));

        // Turned red out of view, it keeps its old colours until it is back, then is red all over.
        batch.WriteGeometry(a.Index, Tile(0, -60));
        batch.WriteColor(a.Index, new ColorF(1, 0, 0), 0);
        batch.Commit(eye, view);
        Assert.All(batch.ColorsOf(a.Index).ToArray(), c => Assert.Equal(plain, c));
        batch.WriteGeometry(a.Index, Tile(1, 0.5f));
        batch.Commit(eye, view);
        uint red = GpuMesh.Pack(new ColorF(1, 0, 0));
        Assert.All(batch.ColorsOf(a.Index).ToArray(), c => Assert.Equal(red, c));
    }
}
