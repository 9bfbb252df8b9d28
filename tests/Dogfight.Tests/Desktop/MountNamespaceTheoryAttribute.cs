using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Dogfight.Tests.Desktop;

/// <summary>
/// A window test that hides system files from the game's process alone, in a private mount namespace: skipped when it
/// would run, saying why, without a display or where this user cannot make one (not root, or namespaces not allowed,
/// as in some containers).
/// </summary>
public sealed class MountNamespaceTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<string?> Problem = new(Check);

    public MountNamespaceTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        SkipType = typeof(MountNamespaceTheoryAttribute);
        SkipWhen = nameof(Unavailable);
        Skip = Problem.Value ?? "a private mount namespace cannot be made";
    }

    /// <summary>Read by the runner just before each test runs.</summary>
    public static bool Unavailable => Problem.Value is not null;

    private static string? Check()
    {
        if (Dogfight.Desktop.DisplayCheck.Problem() is { } problem)
        {
            return $"{problem}: window tests need a display (run under xvfb-run)";
        }

        if (!OperatingSystem.IsLinux())
        {
            return "private mount namespaces are a Linux feature";
        }

        try
        {
            using var probe = Process.Start(new ProcessStartInfo("unshare", ["-m", "mount", "--bind", "/dev/null", "/dev/null"]) { RedirectStandardError = true, UseShellExecute = false })!;
            _ = probe.StandardError.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0 ? null : "this user cannot make a private mount namespace (unshare -m needs root and namespaces)";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "unshare (util-linux) is not installed";
        }
    }
}
