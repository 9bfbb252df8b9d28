namespace Dogfight.Bench;

/// <summary>What the rows may need from the run: where the repository and the built game are, and how many repeats to do.</summary>
public sealed class TableContext
{
    /// <param name="gameFolder">A folder holding the game's program (a release) to start instead of the build's; null: the build's.</param>
    public TableContext(string repository, int repeats, int width, int height, string? gameFolder = null)
    {
        GameFolder = gameFolder;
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

    /// <summary>The folder of the game started by the process rows (--game), or null for the build's.</summary>
    public string? GameFolder { get; }

    /// <summary>The game's executable: the one in <see cref="GameFolder"/>, else the one of this benchmark's configuration, built with it.</summary>
    public string GameExecutable
    {
        get
        {
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
            return Path.Combine(GameFolder ?? Path.Combine(Repository, "src", "Desktop", "bin", config, "net10.0"), ProgramName);
        }
    }

    /// <summary>The game program's file name on this system.</summary>
    public static string ProgramName => OperatingSystem.IsWindows() ? "Dogfight.exe" : "Dogfight";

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
