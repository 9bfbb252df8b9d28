namespace Dogfight.Engine.UI;

/// <summary>A picture for images: a packaged image file, or RGBA pixels made in code.</summary>
public sealed class Sprite
{
    private Sprite(string name, string? filePath, byte[]? pixels, int width, int height)
    {
        Name = name;
        FilePath = filePath;
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public string? FilePath { get; }

    /// <summary>Row-major RGBA bytes, top row first; null for a file picture.</summary>
    public byte[]? Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bumped when the pixels are changed so the renderer uploads them again.</summary>
    public int Version { get; private set; }

    public static Sprite FromFile(string name, string path) => new(name, path, null, 0, 0);

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        }

        return new Sprite(name, null, rgba, width, height);
    }

    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}
