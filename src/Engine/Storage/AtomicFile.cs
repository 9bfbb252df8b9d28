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

    /// <summary>
    /// Moves an unreadable file aside as "name.corrupt" so it is kept but not read again. There is one such copy
    /// at most: a later unreadable file replaces it, so a file that keeps going bad cannot fill the disk.
    /// </summary>
    public static string KeepAside(string path)
    {
        var aside = path + ".corrupt";
        File.Move(path, aside, overwrite: true);
        return aside;
    }
}
