using System.Text;

namespace Dogfight.Engine;

/// <summary>Writes a file so that a crash leaves either the old or the new content, never half of it.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file aside as "name.corrupt-N" so it is kept but not read again.</summary>
    public static string KeepAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var aside = $"{path}.corrupt-{n}";
            if (!File.Exists(aside))
            {
                File.Move(path, aside);
                return aside;
            }
        }
    }
}
