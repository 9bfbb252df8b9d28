/*
 * Turns a string into glyph indices and line records once, then draws that stored result as often
 * as asked. Layout refills the shared buffers, settles the scale and the vertical position, and
 * must run before Draw, which only reads them and works out each line's horizontal start. Both
 * measure with Advance at the same scale, so wrapping and drawing agree. The stored indices point
 * into the atlas font, which Draw reads afresh, so its glyph order must not change between the two
 * calls.
 */
using System.Numerics;
using Dogfight.Engine.UI;
using Raylib_cs;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// Lays a text out in a screen rectangle (alignment, line breaks, wrapping at the rectangle's width) and draws the
/// laid-out glyphs, as often as effects need, from the glyph atlas. Buffers are reused, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextDrawer(GlyphAtlas atlas)
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly List<Line> lines = [];
    /// <summary>
    /// Only the first glyphCount entries belong to the current layout; the rest is left over from
    /// longer texts.
    /// </summary>
    private int[] glyphs = new int[256];
    private int glyphCount;
    private float scale;
    private float lineHeight;
    private Vector2 origin;
    private TextAlignment alignment;
    private float boxWidth;

    /// <summary>Lays <paramref name="text"/> out at <paramref name="pixelSize"/> pixels per line in <paramref name="rect"/>.</summary>
    public void Layout(string text, RectF rect, float pixelSize, TextAlignment align)
    {
        lines.Clear();
        glyphCount = 0;
        scale = pixelSize / atlas.Font.BaseSize;
        lineHeight = pixelSize * LineSpacing;
        alignment = align;
        boxWidth = rect.Width;

        var lineStart = 0;
        var lineWidth = 0f;
        // Index in glyphs of the latest space on the current line, or -1 when there is none to
        // break at.
        var lastSpace = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            // Skipped so that a Windows line ending counts as one break.
            if (cp == '\r')
            {
                continue;
            }

            if (cp == '\n')
            {
                // Added even when empty, so "a\n\nb" gives three lines and the blank one keeps its
                // height.
                lines.Add(new Line(lineStart, glyphCount - lineStart, lineWidth));
                lineStart = glyphCount;
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }

            var index = atlas.IndexOf(cp);
            if (index < 0)
            {
                continue;
            }

            var advance = Advance(index);
            // Requiring a glyph on the line lets one wider than the box stand alone instead of
            // leaving an empty line before it; a box without width turns wrapping off.
            if (lineWidth + advance > rect.Width && glyphCount > lineStart && rect.Width > 0)
            {
                // Latin words break at their last space; Chinese (no spaces) breaks anywhere.
                if (lastSpace > lineStart && cp != ' ')
                {
                    // With "ab cd" overflowing at d, lastSpace is 2: the line takes glyphs 0 and
                    // 1, the next starts at 3 and keeps the width of c. The space is in neither,
                    // so it does not shift right-aligned or centred lines.
                    lines.Add(new Line(lineStart, lastSpace - lineStart, Width(lineStart, lastSpace)));
                    lineStart = lastSpace + 1;
                    lineWidth = Width(lineStart, glyphCount);
                }
                else
                {
                    lines.Add(new Line(lineStart, glyphCount - lineStart, lineWidth));
                    lineStart = glyphCount;
                    lineWidth = 0;
                }

                lastSpace = -1;
                // A space that caused the break is dropped, or the new line would start indented.
                if (cp == ' ')
                {
                    continue;
                }
            }

            if (cp == ' ')
            {
                lastSpace = glyphCount;
            }

            Append(index);
            lineWidth += advance;
        }

        // Runs for empty text too, so there is at least one line.
        lines.Add(new Line(lineStart, glyphCount - lineStart, lineWidth));

        var total = lines.Count * lineHeight;
        var top = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.Y + rect.Height - total,
            _ => rect.Y + ((rect.Height - total) / 2f),
        };

        // Half the extra line spacing above the first line keeps a single line centred on its glyphs.
        origin = new Vector2(rect.X, top + ((lineHeight - pixelSize) / 2f));
    }

    /// <summary>Draws the last layout moved by <paramref name="offset"/> pixels; returns the number of glyph quads.</summary>
    public int Draw(Vector2 offset, Color color)
    {
        var font = atlas.Font;
        var padding = font.GlyphPadding;
        var quads = 0;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var x = alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => origin.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => origin.X + boxWidth - line.Width,
                _ => origin.X + ((boxWidth - line.Width) / 2f),
            };
            // Each line starts on a whole pixel, while the advances within it stay fractional.
            x = MathF.Round(x + offset.X);
            var y = MathF.Round(origin.Y + (l * lineHeight) + offset.Y);
            for (var i = line.Start; i < line.Start + line.Count; i++)
            {
                var index = glyphs[i];
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                // Glyphs with an empty rectangle add no quad but still move x on.
                if (rec.Width > 0 && rec.Height > 0)
                {
                    // Source and target grow by the same padding on each side, so the glyph itself
                    // stays in place: 10 wide with padding 4 reads 18 and starts 4 * scale further
                    // left.
                    var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2 * padding), rec.Height + (2 * padding));
                    var target = new Rectangle(
                        x + ((glyph.OffsetX - padding) * scale),
                        y + ((glyph.OffsetY - padding) * scale),
                        source.Width * scale,
                        source.Height * scale);
                    Raylib.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, color);
                    quads++;
                }

                x += Advance(index);
            }
        }

        return quads;
    }

    /// <summary>
    /// In screen pixels; a glyph without a positive advance falls back to its rectangle's width.
    /// </summary>
    private float Advance(int index)
    {
        var font = atlas.Font;
        var advance = font.Glyphs[index].AdvanceX;
        return (advance > 0 ? advance : font.Recs[index].Width) * scale;
    }

    private float Width(int from, int to)
    {
        var w = 0f;
        for (var i = from; i < to; i++)
        {
            w += Advance(glyphs[i]);
        }

        return w;
    }

    private void Append(int index)
    {
        if (glyphCount == glyphs.Length)
        {
            Array.Resize(ref glyphs, glyphs.Length * 2);
        }

        glyphs[glyphCount++] = index;
    }

    /// <summary>
    /// Start and Count select a range of glyphs; Width is in pixels at the layout's scale.
    /// </summary>
    private readonly record struct Line(int Start, int Count, float Width);
}
