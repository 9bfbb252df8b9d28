/*
 * Links the interstitial slot to two functions of its script: BindFunc takes both and runs the
 * first at once, and showInterAd() then needs that binding to have been made.
 */
using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The WeChat interstitial slot: forwards each operation to its script.</summary>
public sealed class WXADIns : LuaBehaviourHttp
{
    /// <summary>
    /// Holds the script function named "initAd", despite the field's own name; initAD() runs it.
    /// </summary>
    private ScriptFunction? createInterAd;
    private ScriptFunction? showInterAd_;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public ScriptFunction? createInterAdLua => createInterAd;

    public ScriptFunction? showInterAdLua => showInterAd_;

    public void initAD() => WXScript.Required(createInterAd, this, "initAd").Call(string.Empty);

    public void showInterAd() => WXScript.Required(showInterAd_, this, "showInterAd").Call(string.Empty);
#pragma warning restore IDE1006

    protected override void BindFunc()
    {
        var env = scenvs[EnvName];
        WXScript.Take(ref createInterAd, env, "initAd");
        WXScript.Take(ref showInterAd_, env, "showInterAd");
        initAD();
        Log.Info("WXADIns Inited");
    }
}
