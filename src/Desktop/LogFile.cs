using System.Text;
using Dogfight.Engine;

namespace Dogfight.Desktop;

/// <summary>
/// Where the run's log goes: every entry as one line to the --log file (when given), and warnings and errors to
/// standard error as well, so a player running from a terminal sees what went wrong.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter? file;
    private readonly TextWriter errors;
    private readonly IDisposable subscription;

    private LogFile(StreamWriter? file, TextWriter errors)
    {
        this.file = file;
        this.errors = errors;
        subscription = Log.Subscribe(Write);
    }

    /// <summary>Starts logging; the file is created (with its folder) or truncated. Throws when it cannot be opened.</summary>
    public static LogFile Open(string? path, TextWriter errors)
    {
        StreamWriter? writer = null;
        if (path is not null)
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            writer = new StreamWriter(full, append: false, new UTF8Encoding(false)) { AutoFlush = true };
        }

        return new LogFile(writer, errors);
    }

    public void Dispose()
    {
        subscription.Dispose();
        lock (gate)
        {
            file?.Dispose();
        }
    }

    // Entries arrive from worker threads too (host SDK listeners, web callbacks), so writes are serialised.
    private void Write(LogLevel level, string text)
    {
        // A message with line breaks (an exception's text) still makes one entry, one line.
        var line = Log.Format(level, text.Contains('\n') || text.Contains('\r') ? text.ReplaceLineEndings(" ") : text);
        lock (gate)
        {
            file?.WriteLine(line);
            if (level != LogLevel.Info)
            {
                errors.WriteLine(line);
            }
        }
    }
}
