using System.Globalization;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// The loading screen's second line: what start-up is fetching, in plain words, and after a second for how long,
/// so a slow or silent bucket shows as waiting on the network instead of a frozen screen. File names and addresses
/// go to the log, not here. The text changes once a second at most.
/// </summary>
public sealed class LoadingStatus : Component
{
    /// <summary>Shown while the scripts (and their manifest) are fetched.</summary>
    public const string Scripts = "正在下载游戏脚本";

    /// <summary>Shown while the advert and tuning documents are fetched.</summary>
    public const string Settings = "正在下载游戏配置";

    private Text? text;
    private string? shownWhat;
    private int shownSeconds = -1;

    /// <summary>The line for fetching <paramref name="what"/> for <paramref name="seconds"/> whole seconds so far.</summary>
    public static string Line(string what, int seconds) =>
        seconds < 1 ? what + "…" : string.Create(CultureInfo.InvariantCulture, $"{what}…（已等待 {seconds} 秒）");

    protected override void OnStart() => text = GameObject.GetComponent<Text>();

    protected override void OnFrame()
    {
        if (text is null)
        {
            return;
        }

        var what = StartupProgress.FetchingWhat;
        var seconds = StartupProgress.FetchSeconds;
        if (ReferenceEquals(what, shownWhat) && seconds == shownSeconds)
        {
            return;
        }

        shownWhat = what;
        shownSeconds = seconds;
        text.Content = what is null ? string.Empty : Line(what, seconds);
    }
}
