using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// The loading screen's second line: which file start-up is fetching and, after a second, for how long, so a slow
/// or silent bucket shows as waiting on the network instead of a frozen screen. The text changes once a second at most.
/// </summary>
public sealed class LoadingStatus : Component
{
    private Text? text;
    private string? shownFile;
    private int shownSeconds = -1;

    protected override void OnStart() => text = GameObject.GetComponent<Text>();

    protected override void OnFrame()
    {
        if (text is null)
        {
            return;
        }

        var file = StartupProgress.Fetching;
        var seconds = StartupProgress.FetchSeconds;
        if (ReferenceEquals(file, shownFile) && seconds == shownSeconds)
        {
            return;
        }

        shownFile = file;
        shownSeconds = seconds;
        if (file is null)
        {
            text.Content = string.Empty;
            return;
        }

        var shown = file.StartsWith(FrameInit.ServerPath, StringComparison.Ordinal) && FrameInit.ServerPath.Length > 0
            ? $"{file[FrameInit.ServerPath.Length..]} from {Host(FrameInit.ServerPath)}"
            : file;
        text.Content = seconds < 1 ? $"Fetching {shown}" : $"Fetching {shown}: waiting {seconds} s";
    }

    private static string Host(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.Authority : address;
}
