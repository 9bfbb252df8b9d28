using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Hosts.QuickGame;
using Dogfight.Hosts.WeChat;

namespace Dogfight.Tests.Support;

/// <summary>
/// A fresh world with "Main" (start-up chain switched off) on a platform kind, a fresh WeChat host, and scripts
/// handed to the Lua code loader as if downloaded. Test scripts record what reaches them through <c>CS.Debug.Log</c>,
/// so <see cref="Calls"/> lists their lines in order.
/// </summary>
internal sealed class WXTestWorld : HeadlessGame
{
    public const string CallPrefix = "call ";

    public WXTestWorld(string platform = PlatformKind.Wechat)
    {
        QuickGameHost.Setup = new QuickGameHostSetup { PlatformVersion = QuickGamePlatformVersion.NotReported };
        Host = new WeChatHost("wx0123456789abcdef");
        WeChatHost.Current = Host;
        World.Build(() =>
        {
            var main = new GameObject("Main");
            var init = main.AddComponent<FrameInit>();
            init.PlatformType = platform;
            init.Enabled = false;
            main.AddComponent<PlayerPrefsManager>();
            Loader = main.AddComponent<FrameLuaManager>();
        });
    }

    public WeChatHost Host { get; }

    public FrameLuaManager Loader { get; private set; } = null!;

    /// <summary>What the test scripts recorded, without the prefix.</summary>
    public List<string> Calls => [.. Log.Lines.Where(l => l.StartsWith("[Info] " + CallPrefix, StringComparison.Ordinal)).Select(l => l[("[Info] " + CallPrefix).Length..])];

    /// <summary>A script whose functions each record their name and arguments ("showGrid(boolean false, string )").</summary>
    public static string Recorder(params string[] functions) =>
        string.Concat(functions.Select(f =>
            $"function {f}(...)\n  local parts = {{}}\n  for i = 1, select('#', ...) do local v = select(i, ...); parts[i] = type(v) .. ' ' .. tostring(v) end\n" +
            $"  CS.Debug.Log('{CallPrefix}' .. (self.LuaName or '') .. '.{f}(' .. table.concat(parts, ', ') .. ')')\nend\n"));

    public WXTestWorld Script(string name, string text)
    {
        Loader.Scripts[name] = ScriptText.Downloaded(text);
        return this;
    }

    /// <summary>The first scene's "WXManager" object with its seven units, built as the game builds it.</summary>
    public WXManager AddBridge(bool showDebug = false)
    {
        WXManager? bridge = null;
        World.Build(() => bridge = WXManagerObject.Build(new GameSettings { ShowDEBUG = showDebug }));
        return bridge!;
    }

    /// <summary>Recording scripts for the bridge and all seven units.</summary>
    public WXTestWorld RecordingScripts(string canTouch = "true")
    {
        Script("WXManager", Recorder("OnShow", "OnHide") + $"function CanTouch(_) return {canTouch} end\n");
        Script("WXADBanner", Recorder("initAd", "showBanner", "hideBanner", "showHideBanner", "showHideBannerShow", "showHideBannerHide", "clearShowHideBanner"));
        foreach (var (name, _) in WXManagerObject.Grids)
        {
            Script(name, Recorder("initCustomAd", "showGrid", "hideGrid", "showHideGrid", "showHideGridShow", "showHideGridHide", "clearShowHideGrid"));
        }

        Script("WXADRewar", Recorder("initAd", "showVideoAd"));
        return Script("WXADIns", Recorder("initAd", "showInterAd"));
    }

    /// <summary>Bridge and units bound through the host's initialisation, as start-up does; returns the times the continuation ran.</summary>
    public Func<int> StartBridge(WXManager bridge)
    {
        var finished = 0;
        bridge.InitWX(() => finished++);
        Step(2);
        return () => finished;
    }
}
