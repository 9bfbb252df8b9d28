using System.Diagnostics;
using System.Globalization;

namespace Dogfight.Bench;

/// <summary>Runs the game or one of this benchmark's bare programs as a process of its own and reads its frame log.</summary>
public static class GameProcess
{
    /// <summary>One frame log line: scene, frame interval, busy time, when it was on screen (ms since the process started).</summary>
    public readonly record struct FrameLine(string Scene, double FrameMs, double BusyMs, double DrawnMs);

    public static Process Start(string executable, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {executable}");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Waits until the frame log holds a line of <paramref name="scene"/> (or the process ends, or the time is up),
    /// then ends the process if it still runs; returns that line.
    /// </summary>
    public static FrameLine? WaitForScene(Process process, string frameLog, string scene, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            while (clock.Elapsed < limit)
            {
                var exited = process.HasExited;
                if (Read(frameLog).FirstOrDefault(l => l.Scene == scene) is { Scene: not null } line)
                {
                    return line;
                }

                if (exited)
                {
                    return null;
                }

                Thread.Sleep(5);
            }

            return null;
        }
        finally
        {
            Stop(process);
        }
    }

    public static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        process.Dispose();
    }

    public static List<FrameLine> Read(string frameLog)
    {
        var lines = new List<FrameLine>();
        if (!File.Exists(frameLog))
        {
            return lines;
        }

        using var stream = new FileStream(frameLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } text)
        {
            var p = text.Split(' ');
            if (p.Length == 4
                && double.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var frame)
                && double.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var busy)
                && double.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var drawn))
            {
                lines.Add(new FrameLine(p[0], frame, busy, drawn));
            }
        }

        return lines;
    }
}
