namespace Dogfight.Tests.Desktop;

/// <summary>A test that needs a real window: skipped, with the reason shown, when no display answers.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // The program's own check, so a stale DISPLAY skips the tests instead of crashing the test host.
    private static readonly Lazy<string?> NoDisplay = new(Dogfight.Desktop.DisplayCheck.Problem);

    public WindowFactAttribute()
    {
        if (NoDisplay.Value is { } problem)
        {
            Skip = $"{problem}: window tests need a display (run under xvfb-run)";
        }
    }
}
