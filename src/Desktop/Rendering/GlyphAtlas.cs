using Dogfight.Engine;
using Raylib_cs;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// The game's font as one raylib atlas holding exactly the characters seen so far. Latin glyphs come from the
/// Latin face, everything it lacks (Chinese above all) from the CJK face. Texts announce their characters with
/// <see cref="Require(string)"/> before drawing; <see cref="Flush"/> rebuilds the atlas once when new ones came in,
/// rasterising only those (each character is rasterised once per run, from the one face that has it).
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
    private readonly HashSet<int> tried = [];
    private readonly Dictionary<int, GlyphInfo> rasterised = [];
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

        // Built at the first text drawn, with that screen's characters, instead of twice.
        return new GlyphAtlas(latin, cjk);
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

    /// <summary>Rebuilds the atlas if characters were added since the last build; only the new ones are rasterised.</summary>
    public void Flush()
    {
        if (!dirty)
        {
            return;
        }

        dirty = false;
        var previous = Font;
        var hadFont = ownsFont;
        if (latin is not null && cjk is not null)
        {
            RasteriseNew();
            Font = Build();
            ownsFont = true;
        }
        else
        {
            Font = Raylib.GetFontDefault();
            ownsFont = false;
        }

        if (hadFont)
        {
            Release(previous);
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
            Release(Font);
            ownsFont = false;
        }

        foreach (var glyph in rasterised.Values)
        {
            Raylib.UnloadImage(glyph.Image);
        }

        rasterised.Clear();
    }

    private static byte[]? Read(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    // A glyph the face really has: an advance or a bitmap (a missing one comes back zeroed).
    private static bool Present(in GlyphInfo g) => g.AdvanceX > 0 || g.Image.Data != null;

    // The atlas's texture and arrays are its own; the glyph bitmaps stay in the rasterised set for the next build.
    private static void Release(Font font)
    {
        Raylib.UnloadTexture(font.Texture);
        Raylib.MemFree(font.Recs);
        Raylib.MemFree(font.Glyphs);
    }

    /// <summary>Rasterises the characters not tried yet: from the Latin face, and what it lacks from the CJK face.</summary>
    private void RasteriseNew()
    {
        var fresh = known.Where(cp => tried.Add(cp)).ToArray();
        if (fresh.Length == 0)
        {
            return;
        }

        var rest = Take(latin!, fresh);
        if (rest.Length > 0)
        {
            Take(cjk!, rest);
        }
    }

    /// <summary>Keeps the glyphs <paramref name="face"/> has among <paramref name="codepoints"/>; returns the others.</summary>
    private int[] Take(byte[] face, int[] codepoints)
    {
        var count = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* f = face)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(f, face.Length, BaseSize, cps, count, FontType.Default);
        }

        if (glyphs == null)
        {
            return codepoints;
        }

        // Entries are matched by value, not position, so a loader that skips missing glyphs is handled the same way.
        var left = new HashSet<int>(codepoints);
        for (var i = 0; i < count; i++)
        {
            if (Present(glyphs[i]) && left.Remove(glyphs[i].Value))
            {
                rasterised[glyphs[i].Value] = glyphs[i];
            }
            else if (glyphs[i].Image.Data != null)
            {
                Raylib.UnloadImage(glyphs[i].Image);
            }
        }

        Raylib.MemFree(glyphs);
        return left.Order().ToArray();
    }

    private Font Build()
    {
        var kept = rasterised.Count;
        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(Math.Max(1, kept) * sizeof(GlyphInfo)));
        var at = 0;
        foreach (var cp in rasterised.Keys.Order())
        {
            merged[at++] = rasterised[cp];
        }

        Rectangle* recs = null;
        var atlasImage = Raylib.GenImageFontAtlas(merged, &recs, kept, BaseSize, Padding, 0);

        // Mipmaps made here and uploaded with the atlas: the GL's own generation costs a third of a second the
        // first time under software rendering, and the start screen waits for it.
        Raylib.ImageMipmaps(&atlasImage);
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
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}
