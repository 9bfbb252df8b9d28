/*
 * Checks limits that keep one script from using up the game's time or memory through the UI. One
 * test spends an instruction budget across the listeners of a click and fills an object's listener
 * slots; the other writes label texts below and above the cap. The scripts catch the refusals with
 * pcall and leave the messages in globals for the asserts.
 */
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Lua;

public sealed class ScriptQuotaTests
{
    [Fact]
    public void A_click_runs_its_listeners_on_one_budget_and_an_object_takes_a_bounded_number()
    {
        // The budget is set here so that the loop length in the script has a known share of it.
        using var world = new LuaTestWorld(new GameSettings { LuaInstructionBudget = 1_000_000 });
        var button = world.Add<Button>("Go");
        var panel = world.Add<LuaBehaviourHttp>("Panel");
        panel.LuaName = "Panel";
        // Sixteen listeners fill the button, and the seventeenth is refused. The pcall keeps that
        // refusal from failing the bind.
        panel.BindLua(ScriptText.Downloaded("""
            runs = 0
            local b = CS.Button.Of(CS.GameObject.Find('Go'))
            for i = 1, 16 do b:AddListener(function() runs = runs + 1 for j = 1, 400000 do end end) end
            local ok, e = pcall(b.AddListener, b, function() end)
            refusal = e
            """));

        // The overrun is not swallowed by the button but reaches whoever caused the click.
        Assert.Throws<Dogfight.Scripting.ScriptException>(button.Click);

        var env = LuaBehaviourHttp.scenvs["Panel"];
        Assert.Contains("an object takes at most 16 listeners for it", env.GetString("refusal"));
        // 400 000 loop steps are 40% of the budget: the third listener spends what the click had.
        Assert.Equal(3, env.GetNumber("runs"));
    }

    [Fact]
    public void Label_texts_from_scripts_are_capped()
    {
        using var world = new LuaTestWorld();
        var label = world.Add<Text>("Label");
        var panel = world.Add<LuaBehaviourHttp>("Panel");
        panel.LuaName = "Panel";
        // Each of the 600 characters takes three bytes in UTF-8, 1800 in all, and the label must
        // take them uncut.
        panel.BindLua(ScriptText.Downloaded("""
            local t = CS.Text.Of(CS.GameObject.Find('Label'))
            t.Content = string.rep('击', 600)
            ok, refusal = pcall(function() t.Content = string.rep('x', 1000000) end)
            """));

        // Still 600 after the second write, so a refused text leaves the old one in place rather
        // than being cut to fit.
        Assert.Equal(600, label.Content.Length);
        Assert.Contains($"longer than the limit of {ScriptQuotas.MaxUiText}", LuaBehaviourHttp.scenvs["Panel"].GetString("refusal"));
    }
}
