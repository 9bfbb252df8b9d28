using System.Text;
using Dogfight.Engine;

namespace Dogfight.Desktop;

/// <summary>
/// Where the run's log goes: every entry as one line to the --log file (when given), and warnings and errors to
/// standard error as well, so a player running from a terminal sees what went wrong. The file is buffered and
/// flushed every <see cref="FlushInterval"/>, at once after a warning or an error, and at exit (a crash the runtime
/// reports included). A file that cannot be written (a full disk) is reported once on standard error and
/// dropped; the game goes on.
/// </summary>
public sealed class LogFile : IDisposable
{
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private readonly object gate = new();
    private readonly string? path;
    private readonly TextWriter errors;
    private readonly IDisposable subscription;
    private readonly Timer? timer;
    private StreamWriter? file;

    private LogFile(string? path, StreamWriter? file, TextWriter errors)
    {
        this.path = path;
        this.file = file;
        this.errors = errors;
        subscription = Log.Subscribe(Write);
        if (file is not null)
        {
            timer = new Timer(_ => Flush(), null, FlushInterval, FlushInterval);
            AppDomain.CurrentDomain.ProcessExit += OnExit;
            AppDomain.CurrentDomain.UnhandledException += OnExit;
        }
    }

    /// <summary>Starts logging; the file is created (with its folder) or truncated. Throws when it cannot be opened.</summary>
    public static LogFile Open(string? path, TextWriter errors)
    {
        StreamWriter? writer = null;
        string? full = null;
        if (path is not null)
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);

            // The writer holds the buffer; the stream has none of its own, so nothing is left to flush when it is collected.
            var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            writer = new StreamWriter(stream, new UTF8Encoding(false), bufferSize: 16 * 1024);
        }

        return new LogFile(full, writer, errors);
    }

    /// <summary>Writes what is buffered to the file.</summary>
    public void Flush()
    {
        lock (gate)
        {
            try
            {
                file?.Flush();
            }
            catch (Exception ex) when (IsWriteFailure(ex))
            {
                Drop(ex);
            }
        }
    }

    public void Dispose()
    {
        subscription.Dispose();
        timer?.Dispose();
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        AppDomain.CurrentDomain.UnhandledException -= OnExit;
        Flush();
        lock (gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (Exception ex) when (IsWriteFailure(ex))
            {
                Drop(ex);
            }

            file = null;
        }
    }

    private void OnExit(object? sender, EventArgs e) => Flush();

    // Entries arrive from worker threads too (host SDK listeners, web callbacks), so writes are serialised.
    private void Write(LogLevel level, string text)
    {
        // A message with line breaks (an exception's text) still makes one entry, one line. The line goes to the
        // file in its pieces, so writing one during play makes no garbage.
        var oneLine = text.Contains('\n') || text.Contains('\r') ? text.ReplaceLineEndings(" ") : text;
        lock (gate)
        {
            try
            {
                if (file is not null)
                {
                    file.Write('[');
                    file.Write(LevelName(level));
                    file.Write("] ");
                    file.WriteLine(oneLine);
                }

                if (level != LogLevel.Info)
                {
                    file?.Flush();
                }
            }
            catch (Exception ex) when (IsWriteFailure(ex))
            {
                Drop(ex);
            }

            if (level != LogLevel.Info)
            {
                ToStandardError(Log.Format(level, oneLine));
            }
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        _ => "Error",
    };

    private static bool IsWriteFailure(Exception ex) => ex is IOException or UnauthorizedAccessException or ObjectDisposedException;

    // Called under the gate. The first failure ends writing to the file, said once.
    private void Drop(Exception ex)
    {
        var broken = file;
        file = null;
        if (broken is null)
        {
            return;
        }

        ToStandardError($"Dogfight: the log file {path} cannot be written ({ex.Message}); the log goes on without it");
        try
        {
            broken.Dispose();
        }
        catch (Exception again) when (IsWriteFailure(again))
        {
            // Its buffer could not be written either; the stream is closed all the same.
        }
    }

    private void ToStandardError(string line)
    {
        try
        {
            errors.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A closed terminal must not stop the game either.
        }
    }
}
