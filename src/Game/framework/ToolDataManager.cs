using System.Collections;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// Asks the region lookup service where the player is, once per run, alongside start-up; keeps the answer as text
/// for the scripts (<see cref="GetCity"/>). Lives on "Main".
/// </summary>
public sealed class ToolDataManager : Component
{
    private static readonly PerGame<ToolDataManager?> Cached = new();

    /// <summary>The cached manager; found on "Main" again while the cache is empty, destroyed or of another world.</summary>
    public static ToolDataManager Instance => FindRequired(ref Cached.Value, "Main");

    /// <summary>Full address of the region lookup service; set with the scene.</summary>
    public string CheckCityHttpPath { get; set; } = string.Empty;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The service's answer, whole; empty until it has arrived, and for good after a failed check.</summary>
    public string cityStr { get; private set; } = string.Empty;
#pragma warning restore IDE1006

    public string GetCity() => cityStr;

    protected override void OnCreate() => StartRoutine(CheckCity());

    private IEnumerator CheckCity()
    {
        // Start-up does not wait for the answer, so a lookup that hangs must not hold up its frames.
        var download = BucketDownload.Start(CheckCityHttpPath, FrameInit.Instance.PlatformType, background: true);
        yield return download;
        if (download.Succeeded)
        {
            cityStr = download.Text;
        }
        else if (!download.IsLegacy)
        {
            Log.Info(download.Error);
        }
    }
}
