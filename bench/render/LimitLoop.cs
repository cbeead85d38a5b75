using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Gridfall.Bench;

/// <summary>
/// The cheapest drawing of a play frame's picture in plain raylib, the yardstick the real scene is held
/// against: one floor quad carrying an N × N colour texture, one cube for each raised tile (2 % of the
/// arena, 200 at 99 × 99, as many as a game's busy moments have) and the HUD's text. With no arena at
/// all it is the bare loop: clear and HUD text.
/// </summary>
public static class LimitLoop
{
    private static readonly Vector3 TileSize = new(0.46f, 0.3f, 0.46f);

    /// <summary>Runs unthrottled for <paramref name="seconds"/> after a warm-up; null <paramref name="arena"/> draws clear and text only.</summary>
    public static FrameTimes Measure(int? arena, double seconds, int warmupFrames, string? fontPath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render bench: limit");
        Raylib.SetTargetFPS(0);
        var font = LoadHudFont(fontPath);
        Vector3[] raised = [];
        Model? floor = arena is { } n ? Floor(n, out raised) : null;
        var camera = Camera(arena ?? 9);
        var background = new Color(28, 36, 51, 255);
        var red = new Color(235, 46, 51, 255);
        var times = new FrameTimes();
        var clock = Stopwatch.StartNew();
        long last = Stopwatch.GetTimestamp();
        for (int frame = 0; !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            if (floor is { } model)
            {
                Raylib.BeginMode3D(camera);
                Raylib.DrawModel(model, new Vector3(0, 0.15f, 0), 1, Color.White);
                foreach (var p in raised) Raylib.DrawCube(p, TileSize.X, TileSize.Y, TileSize.Z, red);
                Raylib.EndMode3D();
            }

            DrawHud(font);
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (frame == warmupFrames) clock.Restart();
            if (frame > warmupFrames) times.Add(now - last);
            last = now;
            if (frame > warmupFrames && clock.Elapsed.TotalSeconds >= seconds) break;
        }

        if (floor is { } loaded) Raylib.UnloadModel(loaded);
        if (fontPath is not null) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return times;
    }

    /// <summary>The score and level as the HUD shows them, in the game's typeface at its large and medium sizes.</summary>
    public static void DrawHud(Font font)
    {
        var white = new Color(245, 245, 240, 255);
        Raylib.DrawTextEx(font, "450", new Vector2(600, 18), 64, 0, white);
        Raylib.DrawTextEx(font, "BEST 450", new Vector2(590, 90), 20, 0, white);
        Raylib.DrawTextEx(font, "level 5", new Vector2(70, 36), 32, 0, white);
        Raylib.DrawTextEx(font, "12", new Vector2(1090, 36), 32, 0, white);
    }

    public static Font LoadHudFont(string? path)
    {
        if (path is null || !File.Exists(path)) return Raylib.GetFontDefault();
        // Only the HUD's own characters, at the one size drawn largest.
        var glyphs = "0123456789 BESTlevl".Select(c => (int)c).Distinct().ToArray();
        return Raylib.LoadFontEx(path, 64, glyphs, glyphs.Length);
    }

    public static Camera3D Camera(int arena)
    {
        float reach = Math.Max(1f, arena / 9f);
        var position = new Vector3(0, 13, -7) * reach;
        var forward = Vector3.Transform(Vector3.UnitZ, Gridfall.Engine.EulerMath.FromEuler(new Vector3(61.7f, 0, 0)));
        return new Camera3D(position, position + forward, Vector3.UnitY, 24f, CameraProjection.Perspective);
    }

    private static unsafe Model Floor(int n, out Vector3[] raised)
    {
        var random = new System.Random(n);
        var image = Raylib.GenImageColor(n, n, new Color(237, 230, 214, 255));
        int count = Math.Max(1, n * n / 50);
        raised = new Vector3[count];
        int half = n / 2;
        for (int i = 0; i < count; i++)
        {
            int x = random.Next(n), z = random.Next(n);
            Raylib.ImageDrawPixel(ref image, x, z, new Color(235, 46, 51, 255));
            raised[i] = new Vector3((x - half) * 0.5f, 0.25f, (z - half) * 0.5f);
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        var model = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(n * 0.5f, n * 0.5f, 1, 1));
        Raylib.SetMaterialTexture(ref model.Materials[0], MaterialMapIndex.Albedo, texture);
        return model;
    }
}
