using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The WeChat rewarded-video slot; its script ends each showing through <see cref="OnRewardFinished"/> or <see cref="OnCloseVideo"/>.</summary>
public sealed class WXADRewar : LuaBehaviourHttp
{
    private ScriptFunction? initAd;
    private ScriptFunction? showVideoAd;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public ScriptFunction? initAdLua => initAd;

    public ScriptFunction? showVideoAdLua => showVideoAd;

    public void initAD() => WXScript.Required(initAd, this, "initAd").Call(string.Empty);

    public void showvidesAd() => WXScript.Required(showVideoAd, this, "showVideoAd").Call(string.Empty);
#pragma warning restore IDE1006

    /// <summary>The video was watched to its end.</summary>
    public void OnRewardFinished() => Bridge().OnRewardFinished();

    /// <summary>The video was closed without the reward.</summary>
    public void OnCloseVideo() => Bridge().OnCloseVideo();

    protected override void BindFunc()
    {
        var env = scenvs[EnvName];
        WXScript.Take(ref initAd, env, "initAd");
        WXScript.Take(ref showVideoAd, env, "showVideoAd");
        initAD();
        Log.Info("WXADRewar Inited");
    }

    private static WXManager Bridge() =>
        WXManager.Instance ?? throw new InvalidOperationException("WXADRewar: there is no \"WXManager\" to report the video's outcome to");
}
