using Dogfight.Engine;
using Raylib_cs;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// The game's font as one raylib atlas. Latin glyphs come from the Latin face, everything it lacks (Chinese above
/// all) from the CJK face. The characters of the game's own texts (the list in <see cref="ListFile"/>) are
/// rasterised on another core as soon as the faces are open, while the window opens; any other character a text
/// shows (a downloaded script's, say) is added when it is first drawn. Texts announce their characters with
/// <see cref="Require(string)"/> before drawing; <see cref="Flush"/> rebuilds the atlas once when new ones came in,
/// rasterising only those (each character is rasterised once per run, from the one face that has it). Past
/// <see cref="MostGlyphs"/> characters no more are added and the rest show as '?', so no text can grow it without end.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; drawing scales them (mipmapped) to the size asked.</summary>
    public const int BaseSize = 64;

    public const string LatinFile = "Roboto-Medium.ttf";
    public const string CjkFile = "DroidSansFallbackFull.ttf";

    /// <summary>The characters beyond ASCII that the game's own texts, scripts and documents show (UTF-8, any layout).</summary>
    public const string ListFile = "glyphs.txt";

    /// <summary>Most characters the atlas holds: several times what the game's texts use.</summary>
    public const int MostGlyphs = 2048;

    private const int Padding = 4;
    private const int Fallback = '?';

    private byte[]? latin;
    private byte[]? cjk;
    private readonly HashSet<int> known = [];
    private readonly Dictionary<int, int> indexOf = [];
    private readonly HashSet<int> tried = [];
    private readonly Dictionary<int, GlyphInfo> rasterised = [];
    private bool dirty = true;
    private bool ownsFont;
    private bool full;
    private Task<Opened>? opening;

    private GlyphAtlas()
    {
        for (var c = 32; c < 127; c++)
        {
            known.Add(c);
        }
    }

    public Font Font { get; private set; }

    /// <summary>Number of characters in the atlas now.</summary>
    public int GlyphCount => indexOf.Count;

    /// <summary>
    /// Opens the two faces in <paramref name="fontsFolder"/> and rasterises the listed characters, on another core;
    /// the first <see cref="Flush"/> takes the result. Without the faces texts fall back to raylib's own ASCII font,
    /// and the log says so.
    /// </summary>
    public static GlyphAtlas Open(string fontsFolder) => new() { opening = Task.Run(() => OpenFaces(fontsFolder)) };

    private static Opened OpenFaces(string fontsFolder)
    {
        var latin = Read(Path.Combine(fontsFolder, LatinFile));
        var cjk = Read(Path.Combine(fontsFolder, CjkFile));
        if (latin is null || cjk is null)
        {
            return new Opened(fontsFolder, latin, cjk, null, Listed: false);
        }

        var list = Path.Combine(fontsFolder, ListFile);
        var listed = File.Exists(list)
            ? File.ReadAllText(list).EnumerateRunes().Where(r => r.Value > 32).Select(r => r.Value).ToArray()
            : [];
        return new Opened(fontsFolder, latin, cjk, Prepare(latin, cjk, listed), File.Exists(list));
    }

    /// <summary>Notes every character of <paramref name="text"/>; new ones are added at the next <see cref="Flush"/>.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32 || known.Contains(rune.Value))
            {
                continue;
            }

            if (known.Count >= MostGlyphs)
            {
                if (!full)
                {
                    full = true;
                    Log.Warning($"Fonts: texts used more than {MostGlyphs} different characters; the others show as '?'");
                }

                return;
            }

            known.Add(rune.Value);
            dirty = true;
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
        var ready = TakeOpened();
        if (latin is not null && cjk is not null)
        {
            if (RasteriseNew() > 0 || ready is null)
            {
                ready?.Release();
                ready = BuildImage();
            }

            Font = Upload(ready);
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
        TakeOpened()?.Release();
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

    /// <summary>Rasterises the game's listed characters and ASCII and lays out their atlas, away from the window's thread.</summary>
    private static Prepared Prepare(byte[] latin, byte[] cjk, IEnumerable<int> listed)
    {
        var codepoints = Enumerable.Range(32, 127 - 32).Concat(listed).Distinct().Take(MostGlyphs).ToArray();
        var glyphs = new Dictionary<int, GlyphInfo>();
        Rasterise(latin, cjk, codepoints, glyphs);
        return Lay(glyphs, codepoints);
    }

    /// <summary>Rasterises <paramref name="codepoints"/>: from the Latin face, and what it lacks from the CJK face.</summary>
    private static void Rasterise(byte[] latin, byte[] cjk, int[] codepoints, Dictionary<int, GlyphInfo> into)
    {
        var rest = Take(latin, codepoints, into);
        if (rest.Length > 0)
        {
            Take(cjk, rest, into);
        }
    }

    /// <summary>
    /// Takes the faces and the atlas laid out by <see cref="OpenFaces"/>, its glyphs merged into this one's; waits
    /// for them if they are not ready yet. Null when there is nothing to take (any more), or it failed: then every
    /// character is rasterised when it is first drawn.
    /// </summary>
    private Prepared? TakeOpened()
    {
        if (opening is not { } task)
        {
            return null;
        }

        opening = null;
        Opened opened;
        try
        {
            opened = task.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            Log.Warning($"Fonts: cannot be read ({ex.GetType().Name}: {ex.Message}); texts use the built-in font and Chinese will not show");
            return null;
        }

        latin = opened.Latin;
        cjk = opened.Cjk;
        if (latin is null || cjk is null)
        {
            Log.Warning($"Fonts: {LatinFile} or {CjkFile} missing in {opened.Folder}; texts use the built-in font and Chinese will not show");
            return null;
        }

        if (!opened.Listed)
        {
            Log.Warning($"Fonts: {ListFile} missing in {opened.Folder}; every character is rasterised when it is first drawn");
        }

        var ready = opened.Ready!;
        foreach (var (cp, glyph) in ready.Glyphs)
        {
            rasterised.TryAdd(cp, glyph);
        }

        foreach (var cp in ready.Tried)
        {
            tried.Add(cp);
            if (known.Count < MostGlyphs)
            {
                known.Add(cp);
            }
        }

        return ready;
    }

    /// <summary>Rasterises the characters not tried yet; returns how many there were.</summary>
    private int RasteriseNew()
    {
        var fresh = known.Where(cp => tried.Add(cp)).ToArray();
        if (fresh.Length > 0)
        {
            Rasterise(latin!, cjk!, fresh, rasterised);
        }

        return fresh.Length;
    }

    /// <summary>Keeps the glyphs <paramref name="face"/> has among <paramref name="codepoints"/>; returns the others.</summary>
    private static int[] Take(byte[] face, int[] codepoints, Dictionary<int, GlyphInfo> rasterised)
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

    private Prepared BuildImage() => Lay(rasterised, tried);

    /// <summary>Lays the glyphs out in one picture with its mipmaps: CPU work only, so any thread may do it.</summary>
    private static Prepared Lay(Dictionary<int, GlyphInfo> glyphs, IEnumerable<int> tried)
    {
        var kept = glyphs.Count;
        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(Math.Max(1, kept) * sizeof(GlyphInfo)));
        var at = 0;
        foreach (var cp in glyphs.Keys.Order())
        {
            merged[at++] = glyphs[cp];
        }

        Rectangle* recs = null;
        var atlasImage = Raylib.GenImageFontAtlas(merged, &recs, kept, BaseSize, Padding, 0);

        // Mipmaps made here and uploaded with the atlas: the GL's own generation costs a third of a second the
        // first time under software rendering, and the start screen waits for it.
        Raylib.ImageMipmaps(&atlasImage);
        return new Prepared(glyphs, [.. tried], atlasImage, merged, recs, kept);
    }

    private static Font Upload(Prepared ready)
    {
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = ready.Count,
            GlyphPadding = Padding,
            Glyphs = ready.Merged,
            Recs = ready.Recs,
            Texture = Raylib.LoadTextureFromImage(ready.Image),
        };
        Raylib.UnloadImage(ready.Image);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>What <see cref="OpenFaces"/> found: the faces (null when missing), and the listed characters' atlas.</summary>
    private sealed record Opened(string Folder, byte[]? Latin, byte[]? Cjk, Prepared? Ready, bool Listed);

    /// <summary>
    /// Rasterised glyphs (bitmaps owned by the atlas that keeps them), the characters tried for them, and their
    /// laid-out picture with its glyph and rectangle arrays (owned by whoever uploads it).
    /// </summary>
    private sealed class Prepared(Dictionary<int, GlyphInfo> glyphs, int[] tried, Image image, GlyphInfo* merged, Rectangle* recs, int count)
    {
        public Dictionary<int, GlyphInfo> Glyphs { get; } = glyphs;

        public int[] Tried { get; } = tried;

        public Image Image { get; } = image;

        public GlyphInfo* Merged { get; } = merged;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        /// <summary>Frees the picture and its arrays when they are not uploaded.</summary>
        public void Release()
        {
            Raylib.UnloadImage(Image);
            Raylib.MemFree(Merged);
            Raylib.MemFree(Recs);
        }
    }
}
