using Dogfight.Engine;
using Raylib_cs;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// The game's font as one raylib atlas holding exactly the characters seen so far. Latin glyphs come from the
/// Latin face, everything it lacks (Chinese above all) from the CJK face. Texts announce their characters with
/// <see cref="Require(string)"/> before drawing; <see cref="Flush"/> rebuilds the atlas once when new ones came in.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; drawing scales them (mipmapped) to the size asked.</summary>
    public const int BaseSize = 64;

    public const string LatinFile = "Roboto-Medium.ttf";
    public const string CjkFile = "DroidSansFallbackFull.ttf";

    private const int Padding = 4;
    private const int Fallback = '?';

    private readonly byte[]? latin;
    private readonly byte[]? cjk;
    private readonly HashSet<int> known = [];
    private readonly Dictionary<int, int> indexOf = [];
    private bool dirty = true;
    private bool ownsFont;

    private GlyphAtlas(byte[]? latin, byte[]? cjk)
    {
        this.latin = latin;
        this.cjk = cjk;
        for (var c = 32; c < 127; c++)
        {
            known.Add(c);
        }
    }

    public Font Font { get; private set; }

    /// <summary>Number of characters in the atlas now.</summary>
    public int GlyphCount => indexOf.Count;

    /// <summary>Opens the two faces in <paramref name="fontsFolder"/>; without them texts fall back to raylib's own ASCII font, and the log says so.</summary>
    public static GlyphAtlas Open(string fontsFolder)
    {
        var latin = Read(Path.Combine(fontsFolder, LatinFile));
        var cjk = Read(Path.Combine(fontsFolder, CjkFile));
        if (latin is null || cjk is null)
        {
            Log.Warning($"Fonts: {LatinFile} or {CjkFile} missing in {fontsFolder}; texts use the built-in font and Chinese will not show");
        }

        var atlas = new GlyphAtlas(latin, cjk);
        atlas.Flush();
        return atlas;
    }

    /// <summary>Notes every character of <paramref name="text"/>; new ones are added at the next <see cref="Flush"/>.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && known.Add(rune.Value))
            {
                dirty = true;
            }
        }
    }

    /// <summary>Rebuilds the atlas if characters were added since the last build.</summary>
    public void Flush()
    {
        if (!dirty)
        {
            return;
        }

        dirty = false;
        var codepoints = known.Order().ToArray();
        var previous = Font;
        var hadFont = ownsFont;
        if (latin is not null && cjk is not null)
        {
            Font = Build(codepoints);
            ownsFont = true;
        }
        else
        {
            Font = Raylib.GetFontDefault();
            ownsFont = false;
        }

        if (hadFont)
        {
            Raylib.UnloadFont(previous);
        }

        indexOf.Clear();
        var font = Font;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            indexOf.TryAdd(font.Glyphs[i].Value, i);
        }
    }

    /// <summary>Index of the glyph drawn for a character: its own, else '?', else -1 when even that is missing.</summary>
    public int IndexOf(int codepoint) =>
        indexOf.TryGetValue(codepoint, out var i) ? i : indexOf.TryGetValue(Fallback, out var q) ? q : -1;

    public void Dispose()
    {
        if (ownsFont)
        {
            Raylib.UnloadFont(Font);
            ownsFont = false;
        }
    }

    private static byte[]? Read(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    // A glyph the face really has: an advance or a bitmap (a missing one comes back zeroed).
    private static bool Present(in GlyphInfo g) => g.AdvanceX > 0 || g.Image.Data != null;

    private Font Build(int[] codepoints)
    {
        var count = codepoints.Length;
        GlyphInfo* fromLatin;
        GlyphInfo* fromCjk;
        fixed (byte* l = latin, c = cjk)
        fixed (int* cps = codepoints)
        {
            fromLatin = Raylib.LoadFontData(l, latin!.Length, BaseSize, cps, count, FontType.Default);
            fromCjk = Raylib.LoadFontData(c, cjk!.Length, BaseSize, cps, count, FontType.Default);
        }

        // Entries are matched by value, not position, so a loader that skips missing glyphs is handled the same way.
        var latinAt = new Dictionary<int, int>(count);
        var cjkAt = new Dictionary<int, int>(count);
        for (var i = 0; i < count; i++)
        {
            if (fromLatin != null && Present(fromLatin[i]))
            {
                latinAt.TryAdd(fromLatin[i].Value, i);
            }

            if (fromCjk != null && Present(fromCjk[i]))
            {
                cjkAt.TryAdd(fromCjk[i].Value, i);
            }
        }

        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var kept = 0;
        foreach (var cp in codepoints)
        {
            GlyphInfo* source;
            if (latinAt.Remove(cp, out var li))
            {
                source = fromLatin + li;
            }
            else if (cjkAt.Remove(cp, out var ci))
            {
                source = fromCjk + ci;
            }
            else
            {
                continue;
            }

            merged[kept++] = *source;
            *source = default;
        }

        FreeGlyphs(fromLatin, count);
        FreeGlyphs(fromCjk, count);

        Rectangle* recs = null;
        var atlasImage = Raylib.GenImageFontAtlas(merged, &recs, kept, BaseSize, Padding, 0);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = kept,
            GlyphPadding = Padding,
            Glyphs = merged,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlasImage),
        };
        Raylib.UnloadImage(atlasImage);
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(&texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    // Frees what was not moved into the merged set: the bitmaps left behind and the arrays themselves.
    private static void FreeGlyphs(GlyphInfo* glyphs, int count)
    {
        if (glyphs == null)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data != null)
            {
                Raylib.UnloadImage(glyphs[i].Image);
            }
        }

        Raylib.MemFree(glyphs);
    }
}
