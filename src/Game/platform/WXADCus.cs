/*
 * Links a grid advert slot to seven functions of its script; WXManager holds four such slots, and
 * adtype tells them apart. BindFunc keeps the object across scenes, takes the functions into
 * private fields and runs "initCustomAd" with adtype. The other operations go through those
 * fields, so they need BindFunc to have run first.
 */
using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>A WeChat custom (grid) advert slot; <see cref="adtype"/> names its kind of grid for the script.</summary>
public sealed class WXADCus : LuaBehaviourHttp
{
    /// <summary>
    /// Null until BindFunc; the underscore avoids a clash with the method initCustomAd().
    /// </summary>
    private ScriptFunction? initCustomAd_;
    private ScriptFunction? showGrid_;
    private ScriptFunction? hideGrid_;
    private ScriptFunction? showHideGrid;
    private ScriptFunction? showHideGridShow;
    private ScriptFunction? showHideGridHide;
    private ScriptFunction? clearShowHideGrid;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The kind of grid advert, passed to the script ("All", "Single", "DuiLian", "Game" in the first scene).</summary>
    public string adtype { get; set; } = string.Empty;

    public ScriptFunction? initCustomAdLua => initCustomAd_;

    public ScriptFunction? showGridLua => showGrid_;

    public ScriptFunction? hideGridLua => hideGrid_;

    public ScriptFunction? showHideGridLua => showHideGrid;

    public ScriptFunction? showHideGridShowLua => showHideGridShow;

    public ScriptFunction? showHideGridHideLua => showHideGridHide;

    public ScriptFunction? clearShowHideGridLua => clearShowHideGrid;

    /// <summary>
    /// Reads adtype at the time of the call, so a later call passes on whatever value the property
    /// has then.
    /// </summary>
    public void initCustomAd() => WXScript.Required(initCustomAd_, this, "initCustomAd").Call(adtype);

    /// <summary>
    /// Goes round the Call helper because the script's function needs these two arguments, in this
    /// order, where Call passes one empty string.
    /// </summary>
    public void showGrid(bool ifloadshow, string ifshowgoName) => WXScript.Required(showGrid_, this, "showGrid").Call(ifloadshow, ifshowgoName);

    public void hideGrid() => Call(hideGrid_, "hideGrid");

    public void showHide() => Call(showHideGrid, "showHideGrid");

    public void showHideShow() => Call(showHideGridShow, "showHideGridShow");

    public void showHideHide() => Call(showHideGridHide, "showHideGridHide");

    public void clearShowHide() => Call(clearShowHideGrid, "clearShowHideGrid");
#pragma warning restore IDE1006

    protected override void BindFunc()
    {
        GameObject.KeepAcrossScenes();
        var env = scenvs[EnvName];
        WXScript.Take(ref initCustomAd_, env, "initCustomAd");
        WXScript.Take(ref showGrid_, env, "showGrid");
        WXScript.Take(ref hideGrid_, env, "hideGrid");
        WXScript.Take(ref showHideGrid, env, "showHideGrid");
        WXScript.Take(ref showHideGridShow, env, "showHideGridShow");
        WXScript.Take(ref showHideGridHide, env, "showHideGridHide");
        WXScript.Take(ref clearShowHideGrid, env, "clearShowHideGrid");
        // Runs after the Take calls, as it needs initCustomAd_, and adtype must be set by now: a
        // slot with "Game" calls the script with "Game" and then logs "WXADCusGame Inited".
        initCustomAd();
        Log.Info("WXADCus" + adtype + " Inited");
    }

    protected override void OffFunc()
    {
    }

    private void Call(ScriptFunction? function, string name) => WXScript.Required(function, this, name).Call(string.Empty);
}
