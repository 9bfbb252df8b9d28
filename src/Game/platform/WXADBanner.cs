/*
 * Links the banner slot's operations to seven functions of its script. BindFunc takes the
 * functions from the script's environment into private fields and then runs the script's "initAd";
 * after that, each public operation passes its field through Call, which hands the script function
 * one empty string. The fields are null until BindFunc has run, so binding must come before any
 * operation.
 */
using System.Collections;
using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The WeChat banner slot: forwards each operation to its script.</summary>
public sealed class WXADBanner : LuaBehaviourHttp
{
    private ScriptFunction? initAd;
    /// <summary>
    /// The trailing underscore keeps the field apart from the method showBanner(), since a field
    /// and a method of one class cannot share a name; initAd needs none, because initAD differs in
    /// case.
    /// </summary>
    private ScriptFunction? showBanner_;
    private ScriptFunction? hideBanner_;
    private ScriptFunction? showHideBanner;
    private ScriptFunction? showHideBannerShow;
    private ScriptFunction? showHideBannerHide;
    private ScriptFunction? clearShowHideBanner;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public ScriptFunction? initAdLua => initAd;

    public ScriptFunction? showBannerLua => showBanner_;

    public ScriptFunction? hideBannerLua => hideBanner_;

    public ScriptFunction? showHideBannerLua => showHideBanner;

    public ScriptFunction? showHideBannerShowLua => showHideBannerShow;

    public ScriptFunction? showHideBannerHideLua => showHideBannerHide;

    public ScriptFunction? clearShowHideBannerLua => clearShowHideBanner;

    public void initAD() => Call(initAd, "initAd");

    public void showBanner() => Call(showBanner_, "showBanner");

    public void hideBanner() => Call(hideBanner_, "hideBanner");

    /// <summary>
    /// The shorter method name stands for a longer script name: showHide() runs "showHideBanner".
    /// </summary>
    public void showHide() => Call(showHideBanner, "showHideBanner");

    public void showHideShow() => Call(showHideBannerShow, "showHideBannerShow");

    public void showHideHide() => Call(showHideBannerHide, "showHideBannerHide");

    public void clearShowHide() => Call(clearShowHideBanner, "clearShowHideBanner");
#pragma warning restore IDE1006

    /// <summary>Shows the banner after 3 seconds of game time; a check for a scene event, nothing starts it.</summary>
    public IEnumerator TetsShow()
    {
        yield return new WaitSeconds(3);
        showBanner();
    }

    protected override void BindFunc()
    {
        var env = scenvs[EnvName];
        WXScript.Take(ref initAd, env, "initAd");
        WXScript.Take(ref showBanner_, env, "showBanner");
        WXScript.Take(ref hideBanner_, env, "hideBanner");
        WXScript.Take(ref showHideBanner, env, "showHideBanner");
        WXScript.Take(ref showHideBannerShow, env, "showHideBannerShow");
        WXScript.Take(ref showHideBannerHide, env, "showHideBannerHide");
        WXScript.Take(ref clearShowHideBanner, env, "clearShowHideBanner");
        // Must follow the Take calls, because it runs the function just put into initAd. The log
        // line below is reached only if the script's "initAd" returns without throwing.
        initAD();
        Log.Info("WXADBanner Inited");
    }

    protected override void OffFunc()
    {
    }

    private void Call(ScriptFunction? function, string name) => WXScript.Required(function, this, name).Call(string.Empty);
}
