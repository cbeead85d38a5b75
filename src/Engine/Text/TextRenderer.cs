/*
 * Turns a span of text into lines and then into one textured quad per character other than space
 * and tab. Draw and Measure both run Layout first, which refills the shared _lines list; DrawLines
 * then places those lines in the box and DrawRun walks the characters of each. A line holds only
 * positions into the text, so it is meaningful only with the span just laid out, until the next
 * Draw or Measure replaces it. Layout and DrawRun both step with Next and font.Advance times s,
 * which keeps measured widths and drawn pen positions in agreement.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// Lays out and draws text in a box: left, centred or right, one line per line break or wrapped at
/// spaces to the box's width, the block centred vertically, with an optional soft shadow. Text drawn at
/// scale 1 lands on whole pixels, one atlas texel per pixel. Allocates nothing per call.
/// </summary>
public sealed class TextRenderer
{
    /// <summary>Line pitch as a multiple of the font's pixel size.</summary>
    public const float LineSpacing = 1.25f;

    private static readonly Color ShadowNear = new(0, 0, 0, 110);
    private static readonly Color ShadowFar = new(0, 0, 0, 50);

    private readonly FontLibrary _fonts;
    /// <summary>
    /// Refilled by every Layout call and kept between calls, so its storage is reused once it has
    /// grown to the largest line count met.
    /// </summary>
    private readonly List<Line> _lines = new();

    public TextRenderer(FontLibrary fonts) => _fonts = fonts;

    public FontLibrary Fonts => _fonts;

    /// <summary>
    /// Draws <paramref name="text"/> inside <paramref name="box"/> (window pixels) with the font rasterised
    /// at <paramref name="pixels"/> and drawn <paramref name="scale"/> times that size.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Rectangle box, int pixels, float scale, TextAlign align, bool wrap, Color color, bool shadow)
    {
        if (text.IsEmpty || color.A == 0 || scale <= 0.01f) return;
        var font = _fonts.At(pixels);
        // Corrects for a font whose own pixel size differs from the one asked for: 20 pixels at
        // scale 1.5 from a 24 pixel font gives 30 / 24 = 1.25.
        float s = pixels * scale / font.PixelSize;
        bool snap = MathF.Abs(s - 1f) < 0.04f;
        if (snap) s = 1f;
        else font.Shrinkable();
        Layout(text, font, s, wrap ? box.Width : float.PositiveInfinity);
        float lineHeight = font.PixelSize * s;
        float pitch = lineHeight * LineSpacing;
        float blockHeight = lineHeight + (_lines.Count - 1) * pitch;
        float top = box.Y + (box.Height - blockHeight) / 2;
        if (shadow)
        {
            float offset = MathF.Max(1f, MathF.Round(lineHeight / 18f));
            var near = Fade(ShadowNear, color.A);
            var far = Fade(ShadowFar, color.A);
            // Later draws cover earlier ones, so the far shadow comes first and the text last. The
            // offset is a whole number, which keeps the shadows of snapped text on whole pixels
            // too.
            DrawLines(text, font, s, snap, box, top, pitch, align, new Vector2(offset * 2, offset * 2), far);
            DrawLines(text, font, s, snap, box, top, pitch, align, new Vector2(offset, offset), near);
        }

        DrawLines(text, font, s, snap, box, top, pitch, align, Vector2.Zero, color);
    }

    /// <summary>Width and height the text takes at the given size, unwrapped.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, int pixels, float scale)
    {
        var font = _fonts.At(pixels);
        float s = pixels * scale / font.PixelSize;
        Layout(text, font, s, float.PositiveInfinity);
        float width = 0;
        foreach (var line in _lines) width = MathF.Max(width, line.Width);
        float lineHeight = font.PixelSize * s;
        return new Vector2(width, lineHeight + (_lines.Count - 1) * lineHeight * LineSpacing);
    }

    private void DrawLines(ReadOnlySpan<char> text, GlyphFont font, float s, bool snap, Rectangle box, float top, float pitch, TextAlign align, Vector2 offset, Color color)
    {
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - line.Width,
                _ => box.X + (box.Width - line.Width) / 2,
            };
            float y = top + l * pitch;
            if (snap)
            {
                x = MathF.Round(x);
                y = MathF.Round(y);
            }

            DrawRun(text.Slice(line.Start, line.Length), font, s, new Vector2(x, y) + offset, color);
        }
    }

    private static unsafe void DrawRun(ReadOnlySpan<char> run, GlyphFont font, float s, Vector2 pen, Color color)
    {
        // Recs and Glyphs are indexed without bounds checks, so the index from IndexOf must be
        // valid for this same font.
        var f = font.Font;
        float pad = f.GlyphPadding;
        int i = 0;
        while (i < run.Length)
        {
            int codepoint = Next(run, ref i);
            int g = font.IndexOf(codepoint);
            var rec = f.Recs[g];
            var glyph = f.Glyphs[g];
            if (codepoint != ' ' && codepoint != '\t')
            {
                // Source and target both grow by the padding on each side, and the target also
                // starts that much earlier, so the glyph itself stays put. With padding 4, a 10 ×
                // 12 glyph copies 18 × 20 texels.
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(pen.X + (glyph.OffsetX - pad) * s, pen.Y + (glyph.OffsetY - pad) * s, src.Width * s, src.Height * s);
                Raylib.DrawTexturePro(f.Texture, src, dst, Vector2.Zero, 0, color);
            }

            pen.X += font.Advance(codepoint) * s;
        }
    }

    /// <summary>Splits text into lines: at line breaks, and at spaces (or anywhere, for a word too long) past <paramref name="maxWidth"/>.</summary>
    private void Layout(ReadOnlySpan<char> text, GlyphFont font, float s, float maxWidth)
    {
        _lines.Clear();
        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        int i = 0;
        while (i < text.Length)
        {
            int at = i;
            int codepoint = Next(text, ref i);
            if (codepoint == '\n')
            {
                _lines.Add(new Line(lineStart, at - lineStart, width));
                lineStart = i;
                width = 0;
                lastSpace = -1;
                continue;
            }

            float advance = font.Advance(codepoint) * s;
            // A space never starts a new line itself; it only records where one could end and the
            // width before it.
            if (codepoint == ' ')
            {
                lastSpace = at;
                widthAtSpace = width;
            }
            else if (width + advance > maxWidth && at > lineStart)
            {
                // Take "ab cd" at 10 per character and a limit of 45. At 'd' the width would be
                // 50, so "ab" is stored with width 20, and the carried "c" is measured again as 10
                // before 'd' is added. A space at the very start of a line is no break point, as
                // it would leave an empty line.
                if (lastSpace > lineStart)
                {
                    _lines.Add(new Line(lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = MeasureRun(text.Slice(lineStart, at - lineStart), font, s);
                }
                else
                {
                    _lines.Add(new Line(lineStart, at - lineStart, width));
                    lineStart = at;
                    width = 0;
                }

                lastSpace = -1;
            }

            width += advance;
        }

        // Added unconditionally, so there is at least one line even for empty text, and a trailing
        // line break yields an empty last line.
        _lines.Add(new Line(lineStart, text.Length - lineStart, width));
    }

    private static float MeasureRun(ReadOnlySpan<char> run, GlyphFont font, float s)
    {
        float width = 0;
        int i = 0;
        while (i < run.Length) width += font.Advance(Next(run, ref i)) * s;
        return width;
    }

    private static int Next(ReadOnlySpan<char> text, ref int i)
    {
        // Malformed UTF-16 yields the replacement character U+FFFD. Moving on by at least one char
        // guarantees that the callers' loops end; a surrogate pair moves on by two.
        if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) used = Math.Max(1, used);
        i += used;
        return rune.Value;
    }

    private static Color Fade(Color c, byte alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha / 255));

    /// <summary>
    /// Start and Length count UTF-16 chars; Width is in scaled pixels and leaves out the space at
    /// which the line was wrapped.
    /// </summary>
    private readonly record struct Line(int Start, int Length, float Width);
}
