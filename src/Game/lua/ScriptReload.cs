using System.Diagnostics;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// Live reload of a republished bucket, for script writers: fetches the documents and the scripts again and opens
/// the current screen anew with them (its scripts from fresh globals; stored settings stay). A refused publish or
/// fetch is shown in a band across the top of the window until the next good one, and the last good scripts run on.
/// </summary>
public sealed class ScriptReload : Component
{
    public const string ObjectName = "ScriptReloadCanvas";

    /// <summary>Above every other layer, the pause overlay and the focus frame included.</summary>
    public const int SortOrder = 2000;

    private const float GoodNoticeSeconds = 3f;

    private static readonly Color Problem = new(170, 24, 36, 235);
    private static readonly Color Good = new(20, 120, 60, 220);

    private Image? band;
    private Text? message;
    private float hideAt = float.PositiveInfinity;
    private bool reloading;
    private long pendingSince;

    /// <summary>What the band shows now; empty while it is hidden.</summary>
    public string Notice => band is not null && band.GameObject.ActiveSelf ? message!.Content : string.Empty;

    /// <summary>The band, on its own canvas that stays across screens.</summary>
    public static ScriptReload Open()
    {
        var canvas = UiFactory.Canvas(ObjectName, SortOrder);
        canvas.KeepAcrossScenes();
        var reload = canvas.AddComponent<ScriptReload>();
        reload.band = UiFactory.Panel(canvas.Transform, "Band", Problem, catchesPointers: false);
        reload.band.Rect.AnchorMin = new Vector2(0, 1);
        reload.band.Rect.AnchorMax = Vector2.One;
        reload.band.Rect.Pivot = new Vector2(0.5f, 1);
        reload.band.Rect.SizeDelta = new Vector2(0, 150);
        reload.message = UiFactory.Label(reload.band.Transform, "Message", string.Empty, 24, Color.White, TextAlignment.UpperLeft);
        reload.message.Rect.Stretch(16, 10, 16, 10);
        reload.band.GameObject.SetActive(false);
        return reload;
    }

    /// <summary>
    /// The bucket was published again after a change seen at <paramref name="changedAt"/> (a <see cref="Stopwatch"/>
    /// timestamp): fetch and reload. A change while a reload runs is taken up once it is done.
    /// </summary>
    public void Republished(long changedAt)
    {
        if (reloading)
        {
            pendingSince = pendingSince == 0 ? changedAt : pendingSince;
            return;
        }

        reloading = true;
        COSDataManager.Instance.Load(() => FrameLuaManager.Instance.Refetch(failure => Fetched(failure, changedAt)), Unfetched);
    }

    // A document of the reload could not be fetched or read: the game goes on with the ones it has.
    private void Unfetched(string failure)
    {
        Done();
        ShowProblems("Not reloaded, the last good documents and scripts run on:", [failure]);
    }

    /// <summary>The publish was refused: each problem (file, line, reason) in the band; nothing else changes.</summary>
    public void Refused(IReadOnlyList<string> problems) => ShowProblems("Not published, the last good scripts run on:", problems);

    /// <summary>A reloaded screen's script failed as it was bound: the band says so until the next good reload.</summary>
    public void Refused(string screen, string failure) =>
        ShowProblems($"{screen} script not bound:", [failure, "The screen does not work until the script is fixed and saved again."]);

    private void ShowProblems(string heading, IReadOnlyList<string> problems)
    {
        var text = heading + "\n" + string.Join('\n', problems);
        Log.Warning($"ScriptReload: {text}");
        Show(text.Length > ScriptQuotas.MaxUiText ? text[..ScriptQuotas.MaxUiText] : text, Problem, float.PositiveInfinity);
    }

    protected override void OnFrame()
    {
        if (band is not null && band.GameObject.ActiveSelf && World.Current.Time.UnscaledTime >= hideAt)
        {
            band.GameObject.SetActive(false);
        }
    }

    private void Fetched(string? failure, long changedAt)
    {
        if (failure is not null)
        {
            Done();
            Refused([failure]);
            return;
        }

        var world = GameObject.World;
        var scene = world.Scenes.CurrentSceneName;
        var key = scene == FrameStartScene.Name ? SceneKey.Start : scene == FrameEndScene.Name ? SceneKey.End : null;
        if (key is null)
        {
            Done();
            Report($"scripts reloaded; {scene} has no script of its own, so they take effect on the next screen", changedAt);
            return;
        }

        // The screen's behaviours start from fresh globals, as at the start of a run.
        foreach (var behaviour in world.FindComponents<LuaBehaviourHttp>(includeInactive: true).Where(b => !b.GameObject.Persistent && b.EnvName.Length > 0))
        {
            LuaBehaviourHttp.ForgetEnvironment(behaviour.EnvName);
        }

        void Loaded(string name)
        {
            world.Scenes.SceneLoaded -= Loaded;
            Done();
            if (StartupFailure.Message is null)
            {
                Report($"{name} reloaded", changedAt);
            }
        }

        world.Scenes.SceneLoaded += Loaded;
        GameSceneManager.Instance.LoadScene(key);
    }

    private void Done()
    {
        reloading = false;
        if (pendingSince != 0)
        {
            var since = pendingSince;
            pendingSince = 0;
            Republished(since);
        }
    }

    private void Report(string what, long changedAt)
    {
        var ms = Stopwatch.GetElapsedTime(changedAt).TotalMilliseconds;
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what} {ms:0} ms after the change");
        Log.Info($"ScriptReload: {text}");
        Show(text, Good, (float)World.Current.Time.UnscaledTime + GoodNoticeSeconds);
    }

    private void Show(string text, Color color, float until)
    {
        message!.Content = text;
        band!.Color = color;
        band.Rect.SizeDelta = new Vector2(0, 20 + (28 * Math.Min(text.Count(c => c == '\n') + 1, 20)));
        band.GameObject.SetActive(true);
        hideAt = until;
    }
}
