namespace Dogfight.Engine;

/// <summary>A packaged sound: its name ("BGM"), its file and its length.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? filePath, float length)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
    }

    public string Name { get; }

    public string? FilePath { get; }

    public float Length { get; }

    public static AudioClip FromFile(string name, string path) => new(name, path, WavInfo.ReadLength(path));

    public override string ToString() => Name;
}
