using System.Diagnostics;

namespace Dogfight.Tests.Support;

/// <summary>The built game program run as its own process, as a player or CI starts it.</summary>
internal static class GameProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public static (int ExitCode, string Output, string Error) Run(string workingDirectory, params string[] args) =>
        RunWith(null, workingDirectory, args);

    /// <summary>As <see cref="Run"/>, with the environment changed: a null value removes the variable.</summary>
    public static (int ExitCode, string Output, string Error) RunWith(IReadOnlyDictionary<string, string?>? environment, string workingDirectory, params string[] args) =>
        Start(AppContext.BaseDirectory, environment, workingDirectory, args);

    /// <summary>As <see cref="Run"/>, with the program of the build in <paramref name="buildFolder"/>.</summary>
    public static (int ExitCode, string Output, string Error) RunFrom(string buildFolder, string workingDirectory, params string[] args) =>
        Start(buildFolder, null, workingDirectory, args);

    /// <summary>As <see cref="Run"/>, the program started by <paramref name="launcher"/>: its command, then the program and the arguments.</summary>
    public static (int ExitCode, string Output, string Error) RunUnder(IReadOnlyList<string> launcher, string workingDirectory, params string[] args) =>
        Start(AppContext.BaseDirectory, null, workingDirectory, args, launcher);

    private static (int ExitCode, string Output, string Error) Start(string buildFolder, IReadOnlyDictionary<string, string?>? environment, string workingDirectory, string[] args, IReadOnlyList<string>? launcher = null)
    {
        var program = Path.Combine(buildFolder, OperatingSystem.IsWindows() ? "Dogfight.exe" : "Dogfight");
        if (launcher is { Count: > 0 })
        {
            args = [.. launcher.Skip(1), program, .. args];
            program = launcher[0];
        }

        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {Limit.TotalSeconds} s: {string.Join(' ', args)}");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }
}
