namespace Dogfight.Bench;

/// <summary>What the rows may need from the run: where the repository and the built game are, and how many repeats to do.</summary>
public sealed class TableContext
{
    public TableContext(string repository, int repeats, int width, int height)
    {
        Repository = repository;
        Repeats = repeats;
        Width = width;
        Height = height;
    }

    /// <summary>Window size of the frame rows.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Root of the checkout (the folder holding Dogfight.sln).</summary>
    public string Repository { get; }

    /// <summary>How many times process-level figures are taken; the median goes into the table.</summary>
    public int Repeats { get; }

    /// <summary>The game's executable of the same configuration as this benchmark, built with it.</summary>
    public string GameExecutable
    {
        get
        {
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
            var name = OperatingSystem.IsWindows() ? "Dogfight.exe" : "Dogfight";
            return Path.Combine(Repository, "src", "Desktop", "bin", config, "net10.0", name);
        }
    }

    /// <summary>This benchmark's own executable, for the bare programs it runs as processes of their own.</summary>
    public static string BenchExecutable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Dogfight.Bench.exe" : "Dogfight.Bench");

    /// <summary>True when a window can be opened (an X display is set, or the system has its own).</summary>
    public static bool HasDisplay => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The machine's load averages over 1, 5 and 15 minutes ("load 0.4 0.6 0.9"), or "" where the system does not say.</summary>
    public static string Load()
    {
        try
        {
            var parts = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ') : [];
            return parts.Length >= 3 ? $"load {parts[0]} {parts[1]} {parts[2]}" : string.Empty;
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    public static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dogfight.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Dogfight.sln not found above the benchmark's folder");
    }
}
