using System.Runtime.CompilerServices;

namespace Dogfight.Tests.Desktop;

/// <summary>A test that needs a real window: skipped when it would run, saying why, when no display answers.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // The program's own check, so a stale DISPLAY skips the tests instead of crashing the test host.
    private static readonly Lazy<string?> Problem = new(Dogfight.Desktop.DisplayCheck.Problem);

    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        SkipType = typeof(WindowFactAttribute);
        SkipWhen = nameof(NoDisplay);
        Skip = $"{Problem.Value ?? "no display"}: window tests need a display (run under xvfb-run)";
    }

    /// <summary>Read by the runner just before each test runs.</summary>
    public static bool NoDisplay => Problem.Value is not null;
}
