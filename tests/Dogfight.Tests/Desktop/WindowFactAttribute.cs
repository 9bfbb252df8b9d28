namespace Dogfight.Tests.Desktop;

/// <summary>A test that needs a real window: skipped, with the reason shown, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no DISPLAY: window tests need a display (run under xvfb-run)";
        }
    }
}
