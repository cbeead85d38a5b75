using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// The game's one typeface, rasterised on demand at each pixel size the screen asks for, so text drawn
/// at its own size maps one texel to one pixel and stays crisp at 1280 × 720 and 1920 × 1080 alike.
/// Every codepoint the font file maps is loaded. Atlases carry mipmaps, so text that a widget's scale
/// shrinks is filtered instead of shimmering. Needs an open raylib window.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    public const int MinPixels = 6;
    public const int MaxPixels = 256;

    private readonly Dictionary<int, GlyphFont> _bySize = new();
    private readonly Dictionary<int, Image> _atlases = new();
    private readonly byte[]? _fontData;
    private readonly int[] _codepoints;

    /// <summary>Loads the font at <paramref name="path"/>; without one, raylib's built-in ASCII font stands in.</summary>
    public FontLibrary(string? path, Log log)
    {
        if (path is not null && File.Exists(path))
        {
            try
            {
                var data = File.ReadAllBytes(path);
                _codepoints = TrueTypeCmap.ReadCodepoints(data);
                _fontData = data;
                FileType = Path.GetExtension(path).ToLowerInvariant();
                Source = path;
                return;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                log.Info($"font {path} could not be read ({e.Message}); using the built-in font");
            }
        }
        else
        {
            log.Info(path is null ? "no font given; using the built-in font" : $"font {path} not found; using the built-in font");
        }

        _codepoints = Enumerable.Range(32, 95).ToArray();
        FileType = "";
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? Source { get; }

    /// <summary>Codepoints the typeface holds.</summary>
    public IReadOnlyList<int> Codepoints => _codepoints;

    private string FileType { get; }

    /// <summary>The typeface at <paramref name="pixels"/> pixels (clamped to a sane range).</summary>
    public GlyphFont At(int pixels)
    {
        pixels = Math.Clamp(pixels, MinPixels, MaxPixels);
        if (_bySize.TryGetValue(pixels, out var font)) return font;
        font = new GlyphFont(Load(pixels), _fontData is null, this);
        _bySize[pixels] = font;
        return font;
    }

    /// <summary>Makes the mipmaps of one size in use that has none yet (see <see cref="GlyphFont.PrepareShrinking"/>); false when none is left.</summary>
    public bool PrepareOne()
    {
        // Each size's atlas is kept until its mipmaps are made: none left, nothing to look for.
        if (_atlases.Count == 0) return false;
        foreach (var font in _bySize.Values)
        {
            if (font.PrepareShrinking()) return true;
        }

        return false;
    }

    /// <summary>Drops every atlas (after the window changed size, the sizes in use change too).</summary>
    public void Clear()
    {
        foreach (var f in _bySize.Values) f.Dispose();
        _bySize.Clear();
        DropAtlases();
    }

    private Font Load(int pixels)
    {
        if (_fontData is null) return Raylib.GetFontDefault();
        // As raylib's LoadFontFromMemory does, but with the mipmaps made here: the GPU's own mipmap pass is
        // the slow part of a new size under a software renderer (50 ms for the largest atlas, in the first frame).
        const int Padding = 4;
        var font = new Font { BaseSize = pixels, GlyphCount = _codepoints.Length, GlyphPadding = Padding };
        fixed (byte* data = _fontData)
        fixed (int* codepoints = _codepoints)
        {
            font.Glyphs = Raylib.LoadFontData(data, _fontData.Length, pixels, codepoints, _codepoints.Length, FontType.Default);
        }

        if (font.Glyphs is null) return Raylib.GetFontDefault();
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, pixels, Padding, 0);
        font.Recs = recs;
        // Text drawn at its own size reads one texel a pixel and never the mipmaps: they are made when the
        // size is first drawn smaller (see GlyphFont.Shrinkable), and the atlas is kept for them until then.
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _atlases[pixels] = atlas;
        return font;
    }

    /// <summary>The atlas image of a size whose mipmaps are not made yet (taken: the caller unloads it).</summary>
    internal Image? TakeAtlas(int pixels)
    {
        if (!_atlases.Remove(pixels, out var atlas)) return null;
        return atlas;
    }

    private void DropAtlases()
    {
        foreach (var atlas in _atlases.Values) Raylib.UnloadImage(atlas);
        _atlases.Clear();
    }

    public void Dispose() => Clear();
}

/// <summary>One rasterised size of the typeface, with a codepoint → glyph table.</summary>
public sealed unsafe class GlyphFont : IDisposable
{
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly bool _builtIn;
    private readonly int _fallback;

    private readonly FontLibrary? _library;
    private bool _shrinkable;

    // The atlas with its mipmaps, made ahead in a quiet frame and put in place when text first shrinks.
    private Texture2D? _prepared;

    internal GlyphFont(Font font, bool builtIn, FontLibrary? library = null)
    {
        Font = font;
        _library = library;
        _shrinkable = builtIn;
        _builtIn = builtIn;
        for (int i = 0; i < font.GlyphCount; i++) _glyphIndex[font.Glyphs[i].Value] = i;
        _fallback = _glyphIndex.TryGetValue('?', out int q) ? q : 0;
        // The built-in font is a small bitmap; it is drawn scaled and spaced by a pixel.
        Spacing = builtIn ? 1 : 0;
    }

    public Font Font { get; private set; }

    /// <summary>
    /// Gets the atlas ready to be drawn smaller than its size: its mipmaps, filtered between levels. Text drawn
    /// already (still in raylib's batch) is sent first, as the atlas texture is replaced.
    /// </summary>
    public void Shrinkable()
    {
        if (_shrinkable) return;
        _shrinkable = true;
        var mipmapped = _prepared ?? MipmappedAtlas();
        _prepared = null;
        if (mipmapped is not { } texture) return;
        Rlgl.DrawRenderBatchActive();
        var font = Font;
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
        Font = font;
    }

    /// <summary>
    /// Makes the texture <see cref="Shrinkable"/> puts in place, now: the mipmaps of a large atlas cost a few
    /// milliseconds, better paid in a quiet frame than in the one where a card pops up (a game over). False
    /// when there was nothing to make.
    /// </summary>
    public bool PrepareShrinking()
    {
        if (_shrinkable || _prepared is not null) return false;
        _prepared = MipmappedAtlas();
        return _prepared is not null;
    }

    /// <summary>The atlas uploaded with its mipmaps, filtered between levels; none when the library kept no atlas for it.</summary>
    private Texture2D? MipmappedAtlas()
    {
        if (_library?.TakeAtlas(PixelSize) is not { } atlas) return null;
        var texture = AtlasMipmaps.Upload(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Nominal size in pixels: glyph boxes are laid out on lines of this height.</summary>
    public int PixelSize => Font.BaseSize;

    /// <summary>Extra advance after each glyph, in atlas pixels.</summary>
    public float Spacing { get; }

    public bool Has(int codepoint) => _glyphIndex.ContainsKey(codepoint);

    internal int IndexOf(int codepoint) => _glyphIndex.TryGetValue(codepoint, out int i) ? i : _fallback;

    /// <summary>Advance of one codepoint in atlas pixels.</summary>
    public float Advance(int codepoint)
    {
        int i = IndexOf(codepoint);
        var glyph = Font.Glyphs[i];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[i].Width;
        return advance + Spacing;
    }

    public void Dispose()
    {
        if (_prepared is { } prepared) Raylib.UnloadTexture(prepared);
        _prepared = null;
        if (!_builtIn) Raylib.UnloadFont(Font);
    }
}
