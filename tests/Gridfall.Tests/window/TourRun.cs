using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Gridfall.Tests;

/// <summary>
/// One screen tour of the real game (<c>--tour</c>) in a window of a given size, on a virtual X server of
/// exactly that size started for it alone, so no other window test's window or pointer can meet it. It
/// holds the pictures and the rectangles the tour wrote beside each.
/// </summary>
public sealed class TourRun : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);

    private TourRun(string folder, int width, int height)
    {
        Folder = folder;
        Width = width;
        Height = height;
    }

    public string Folder { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Skips the test where no Xvfb is installed; fails it in CI, where .ci/run must install it.</summary>
    public static void RequireXvfb()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (path.Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "Xvfb")))) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)) Assert.Fail("CI=true but Xvfb is not installed");
        Skip.If(true, "Xvfb is not installed: the screen tour runs on a virtual X server of its own");
    }

    public static TourRun Start(int width, int height)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gridfall-tour-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Xvfb picks a free display itself and names it on its output once it takes connections; it must not
        // reset when the game's display probe hangs up just before the window opens.
        using var server = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -noreset -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        _ = server.StandardError.ReadToEndAsync();
        try
        {
            var named = server.StandardOutput.ReadLineAsync();
            Assert.True(named.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(named.Result, NumberStyles.None, CultureInfo.InvariantCulture, out _),
                "Xvfb did not come up");
            string display = named.Result!.Trim();

            var game = new ProcessStartInfo(DotnetHost())
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            game.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gridfall.dll"));
            foreach (var a in new[] { "--tour", folder, "--data-dir", Path.Combine(folder, "data"), "--width", Text(width), "--height", Text(height), "--seed", "5" })
            {
                game.ArgumentList.Add(a);
            }

            game.Environment["DISPLAY"] = ":" + display;
            game.Environment.Remove("WAYLAND_DISPLAY");
            game.Environment.Remove("XAUTHORITY");
            // Tours start side by side; Mesa's on-disk shader cache is not theirs to share.
            game.Environment["MESA_SHADER_CACHE_DISABLE"] = "true";
            using var run = Process.Start(game)!;
            var output = run.StandardError.ReadToEndAsync();
            _ = run.StandardOutput.ReadToEndAsync();
            if (!run.WaitForExit(Patience))
            {
                run.Kill(entireProcessTree: true);
                Assert.Fail($"the tour at {width} × {height} did not end in time:\n{output.Result}");
            }

            Assert.True(run.ExitCode == 0, $"the tour at {width} × {height} exited with {run.ExitCode}:\n{output.Result}");
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
        }

        return new TourRun(folder, width, height);
    }

    public Shot Load(string name)
    {
        var png = Path.Combine(Folder, name + ".png");
        Assert.True(File.Exists(png), $"the tour took no picture '{name}'");
        return new Shot(png, File.ReadAllLines(Path.Combine(Folder, name + ".txt")));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}

/// <summary>A picture of the tour with the window rectangles of its widgets (first of each name) and the avatar's place.</summary>
public sealed class Shot
{
    private readonly Color[] _pixels;
    private readonly Dictionary<string, (float X0, float Y0, float X1, float Y1)> _rects = new(StringComparer.Ordinal);

    public Shot(string png, string[] probes)
    {
        Path = png;
        var image = Raylib.LoadImage(png);
        try
        {
            Width = image.Width;
            Height = image.Height;
            _pixels = new Color[Width * Height];
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++) _pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        foreach (var line in probes)
        {
            var parts = line.Split(' ', 6);
            float F(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
            if (parts[0] == "rect") _rects.TryAdd(parts[5], (F(1), F(2), F(3), F(4)));
            else if (parts[0] == "avatar") Avatar = (F(1), F(2));
        }
    }

    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    public (float X, float Y)? Avatar { get; }

    public bool Has(string widget) => _rects.ContainsKey(widget);

    public (float X0, float Y0, float X1, float Y1) Rect(string widget)
    {
        Assert.True(_rects.ContainsKey(widget), $"{Path} shows no widget '{widget}'");
        return _rects[widget];
    }

    public Color At(float x, float y) => _pixels[Math.Clamp((int)y, 0, Height - 1) * Width + Math.Clamp((int)x, 0, Width - 1)];

    /// <summary>Mean brightness (0–255) of the pixels within <paramref name="radius"/> of a point.</summary>
    public float Brightness(float x, float y, int radius = 2)
    {
        float sum = 0;
        int n = 0;
        for (int j = -radius; j <= radius; j++)
        {
            for (int i = -radius; i <= radius; i++)
            {
                var c = At(x + i, y + j);
                sum += (c.R + c.G + c.B) / 3f;
                n++;
            }
        }

        return sum / n;
    }

    /// <summary>Pixels within <paramref name="radius"/> (a square) of a point that satisfy <paramref name="match"/>.</summary>
    public int Count(float x, float y, int radius, Func<Color, bool> match)
    {
        int n = 0;
        for (int j = -radius; j <= radius; j++)
        {
            for (int i = -radius; i <= radius; i++)
            {
                if (match(At(x + i, y + j))) n++;
            }
        }

        return n;
    }
}
