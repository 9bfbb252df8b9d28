using Dogfight.Engine;
using Dogfight.Engine.UI;
using Raylib_cs;
using RayImage = Raylib_cs.Image;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// One texture per sprite, uploaded on first use and again when the sprite's pixels change; textures no one drew
/// for a while are released so sprites made per round do not pile up.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<Sprite, Entry> entries = [];
    private readonly List<Sprite> stale = [];

    /// <summary>The sprite's texture, or null when it cannot be loaded (logged once per sprite).</summary>
    public Texture2D? Get(Sprite sprite, int frame)
    {
        if (entries.TryGetValue(sprite, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Texture is { } current && sprite.Pixels is { } pixels && entry.Version != sprite.Version)
            {
                fixed (byte* p = pixels)
                {
                    Raylib.UpdateTexture(current, p);
                }

                entry.Version = sprite.Version;
            }

            return entry.Texture;
        }

        var texture = Load(sprite);
        entries[sprite] = new Entry { Texture = texture, Version = sprite.Version, LastUsed = frame };
        return texture;
    }

    /// <summary>Releases textures not drawn in the last few hundred frames.</summary>
    public void ReleaseUnused(int frame)
    {
        foreach (var (sprite, entry) in entries)
        {
            if (frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                stale.Add(sprite);
            }
        }

        foreach (var sprite in stale)
        {
            if (entries.Remove(sprite, out var entry) && entry.Texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            if (entry.Texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        entries.Clear();
    }

    private static Texture2D? Load(Sprite sprite)
    {
        Texture2D texture;
        if (sprite.Pixels is { } pixels)
        {
            fixed (byte* p = pixels)
            {
                var image = new RayImage
                {
                    Data = p,
                    Width = sprite.Width,
                    Height = sprite.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (sprite.FilePath is { } path && File.Exists(path))
        {
            texture = Raylib.LoadTexture(path);
        }
        else
        {
            Log.Warning($"Sprite '{sprite.Name}': file not found ({sprite.FilePath}); drawn as a plain colour");
            return null;
        }

        if (!Raylib.IsTextureValid(texture))
        {
            Log.Warning($"Sprite '{sprite.Name}': cannot be loaded as a texture; drawn as a plain colour");
            return null;
        }

        // Clamped, so a sprite's edge never blends with its opposite edge when filtered.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private sealed class Entry
    {
        public Texture2D? Texture { get; init; }

        public int Version { get; set; }

        public int LastUsed { get; set; }
    }
}
