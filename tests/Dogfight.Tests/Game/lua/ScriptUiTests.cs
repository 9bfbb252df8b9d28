/*
 * Exercises the UI that scripts can build through CS.UI and the component bindings. Each test
 * makes a canvas with a scripted panel through Screen, binds a piece of Lua to it, and then
 * compares the engine's objects and the script's globals. The tests cover building and wiring
 * widgets, the limit on how many objects may exist and who may destroy them, the messages for bad
 * arguments, and removal on a scene change.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Lua;

public sealed class ScriptUiTests
{
    [Fact]
    public void A_script_builds_places_and_wires_every_kind_of_widget()
    {
        using var world = new LuaTestWorld();
        var panel = Screen(world);
        // The parents are given in turn as a transform, a component and a game object, and each
        // form must be accepted.
        Bind(panel, """
            local root = self.Transform
            local box = CS.UI.Panel(root, 'Box')
            CS.RectTransform.Of(box.GameObject):Place(0.5, 1, 0, -200, 500, 300)
            box:SetColor(10, 20, 30, 200)
            local title = CS.UI.Text(box.Transform, 'Title', '你好')
            title.FontSize = 44
            title.Alignment = 'UpperLeft'
            title:SetColor(255, 0, 0)
            local r = CS.RectTransform.Of(title.GameObject)
            r:SetAnchors(0, 0, 1, 1)
            r:SetPivot(0, 1)
            r:SetPosition(12, -8)
            r:SetSize(-24, -16)
            CS.UI.Image(box, 'Picture', nil)
            local go = CS.UI.Button(box.GameObject, 'Go', 'Go')
            go.Label.Content = 'Again'
            go:SetColor(236, 72, 84)
            clicks = 0
            go:AddListener(function() clicks = clicks + 1 end)
            local mute = CS.UI.Toggle(root, 'Mute', 'Mute', false)
            mute:AddListener(function(on) muted = on end)
            local volume = CS.UI.Slider(root, 'Volume', 0.25)
            volume:AddListener(function(v) level = v end)
            volume.Value = 0.75
            made = CS.UI.Count
            """);

        var box = Obj("Box");
        var rect = box.GetComponent<RectTransform>()!;
        // Place takes the anchor, the position and the size in pairs, so 0.5, 1 is the middle of
        // the top edge.
        Assert.Equal((new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(500, 300)), (rect.AnchorMin, rect.AnchoredPosition, rect.SizeDelta));
        Assert.Equal(new Color(10, 20, 30, 200), box.GetComponent<Image>()!.Color);
        var title = Obj("Title").GetComponent<Text>()!;
        Assert.Equal(("你好", 44f, TextAlignment.UpperLeft, new Color(255, 0, 0)), (title.Content, title.FontSize, title.Alignment, title.Color));
        var titleRect = title.Rect;
        // SetAnchors takes the lower corner before the upper one. With the anchors stretched from
        // 0 to 1, the size is relative to the parent, so -24 means 24 narrower than the box.
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0, 1), new Vector2(12, -8), new Vector2(-24, -16)),
            (titleRect.AnchorMin, titleRect.AnchorMax, titleRect.Pivot, titleRect.AnchoredPosition, titleRect.SizeDelta));
        Assert.Same(box.Transform, Obj("Picture").Transform.Parent);

        var go = Obj("Go").GetComponent<Button>()!;
        Assert.Equal("Again", go.GetComponentInChildren<Text>()!.Content);
        // The colour goes to the child named "Face", not to the button's own object.
        Assert.Equal(new Color(236, 72, 84), go.Transform.Find("Face")!.GameObject.GetComponent<Image>()!.Color);
        go.Click();
        // The toggle was made switched off, so this is a change and its listener runs.
        Obj("Mute").GetComponent<Toggle>()!.IsOn = true;

        var env = LuaBehaviourHttp.scenvs["Panel"];
        Assert.Equal(1, env.GetNumber("clicks"));
        Assert.True(env.GetBoolean("muted"));
        // The script's own write to Value also calls the listener, so 0.75 arrives without any
        // input.
        Assert.Equal(0.75, env.GetNumber("level"));
        // Box, Title, Picture, Go, Mute and Volume count as one each; the parts inside a widget,
        // such as the button's label, do not.
        Assert.Equal(6, env.GetNumber("made"));
    }

    [Fact]
    public void A_machine_keeps_at_most_its_limit_of_objects_and_destroys_only_its_own()
    {
        using var world = new LuaTestWorld();
        var panel = Screen(world);
        world.Add<Button>("SceneButton");
        // The loop fills the screen to its limit, so the next button is refused. Destroying one
        // object frees a place at once, within the same script run. An object from the scene and
        // one that is already destroyed are both refused.
        Bind(panel, """
            made = {}
            for i = 1, CS.UI.Limit do made[i] = CS.UI.Text(self, 'T' .. i, 'x') end
            ok, refusal = pcall(CS.UI.Button, self, 'OneTooMany', 'x')
            CS.UI.Destroy(made[1])
            againOk = pcall(CS.UI.Text, self, 'Again', 'x')
            foreignOk, foreign = pcall(CS.UI.Destroy, CS.GameObject.Find('SceneButton'))
            twiceOk, twice = pcall(CS.UI.Destroy, made[1])
            """);

        var env = LuaBehaviourHttp.scenvs["Panel"];
        Assert.False(env.GetBoolean("ok"));
        Assert.Contains($"at most {ScriptQuotas.MaxMadeObjects} UI objects on a screen (limit MaxMadeObjects", env.GetString("refusal"));
        Assert.True(env.GetBoolean("againOk"));
        Assert.Contains("'SceneButton' was not made by a script", env.GetString("foreign"));
        Assert.Contains("'T1' was not made by a script", env.GetString("twice"));
        // The place is free at once, but the object itself leaves the world only with the next
        // step.
        world.Step();
        Assert.Null(Dogfight.Engine.World.Current.Find("T1"));
        Assert.NotNull(Dogfight.Engine.World.Current.Find("SceneButton"));
    }

    /// <summary>
    /// Each row is a piece of Lua and a part of the message it must raise. Several sit just past a
    /// limit, such as 65 bytes for a name of at most 64, or 2049 for a text of at most 2048. The
    /// later rows try to change the bindings themselves or to reach members that are not exposed.
    /// </summary>
    [Theory]
    [InlineData("CS.UI.Panel(CS.GameObject.Find('Plain'), 'x')", "parent 'Plain' is not a UI object (it has no RectTransform)")]
    [InlineData("CS.UI.Panel(self, 'a/b')", "name must be 1 to 64 bytes without '/'")]
    [InlineData("CS.UI.Panel(self, string.rep('n', 65))", "longer than the limit of 64")]
    [InlineData("CS.UI.Text(self, 't', string.rep('x', 2049))", "longer than the limit of 2048")]
    [InlineData("CS.UI.Slider(self, 's', 1.5)", "must be a number from 0 to 1")]
    [InlineData("CS.RectTransform.Of(self.GameObject):SetPosition(0/0, 0)", "number expected, got nan")]
    [InlineData("CS.RectTransform.Of(self.GameObject):SetSize(math.huge, 0)", "must be a finite number from -10000 to 10000")]
    [InlineData("CS.RectTransform.Of(self.GameObject):SetAnchors(0.6, 0, 0.4, 1)", "the upper anchor must not be below or left of the lower one")]
    [InlineData("CS.UI.Text(self, 't', 'x').FontSize = 500", "font size must be 8 to 200")]
    [InlineData("CS.UI.Text(self, 't', 'x').Alignment = 'MiddleLeft, UpperLeft'", "alignment must be one of UpperLeft")]
    [InlineData("local p = self for i = 1, 30 do p = CS.UI.Panel(p, 'P' .. i) end", "at most 24 levels deep (limit MaxUiDepth)")]
    [InlineData("CS.UI.Panel = print", "static member 'Panel' of 'UI'")]
    [InlineData("rawset(CS.RectTransform, 'Of', print)", "cannot change a protected")]
    [InlineData("CS.UI.Text(self, 't', 'x'):GetType()", "'Text' has no member 'GetType'")]
    [InlineData("CS.Toggle.Of(CS.UI.Toggle(self, 't', 'x', true).GameObject).OnValueChanged = nil", "'Toggle' has no member 'OnValueChanged'")]
    [InlineData("getmetatable(CS.UI.Slider(self, 's', 0)).__index = nil", "attempt to index a boolean value")]
    public void Bad_arguments_are_the_scripts_error_naming_the_limit(string code, string expected)
    {
        using var world = new LuaTestWorld();
        var panel = Screen(world);
        world.World.Build(static () => new GameObject("Plain"));
        // The code runs inside pcall, so the bind succeeds and the message can be read from a
        // global.
        Bind(panel, $"ok, refusal = pcall(function() {code} end)");

        var env = LuaBehaviourHttp.scenvs["Panel"];
        Assert.False(env.GetBoolean("ok"));
        Assert.Contains(expected, env.GetString("refusal"));
    }

    [Fact]
    public void Objects_a_script_made_go_with_the_screen_even_under_a_panel_that_stays()
    {
        using var world = new LuaTestWorld();
        world.World.Scenes.Register("Next", static () => new GameObject("NextScreen"));
        var panel = Screen(world);
        var stays = world.Add<RectTransform>("Stays");
        // This object survives the scene change, so the note under it would survive too unless the
        // script's objects are removed on their own account.
        stays.GameObject.KeepAcrossScenes();
        Bind(panel, "CS.UI.Text(CS.GameObject.Find('Stays'), 'Note', 'x') CS.UI.Button(self, 'Here', 'x')");
        Assert.NotNull(Dogfight.Engine.World.Current.Find("Note"));

        world.World.Scenes.LoadAsync("Next");
        world.Step(3);

        Assert.True(stays.IsAlive);
        // The kept panel is alive but empty: the note went although its parent stayed.
        Assert.Equal(0, stays.Transform.ChildCount);
        Assert.Null(Dogfight.Engine.World.Current.Find("Here"));
    }

    /// <summary>
    /// Builds the panel under a canvas with a RectTransform of its own, because scripts may only
    /// add UI below a UI object. The environment takes its name from LuaName, so tests read their
    /// globals from scenvs["Panel"].
    /// </summary>
    private static LuaBehaviourHttp Screen(LuaTestWorld world)
    {
        LuaBehaviourHttp? panel = null;
        world.World.Build(() =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            var o = new GameObject("Panel", canvas.Transform);
            o.AddComponent<RectTransform>().Stretch();
            panel = o.AddComponent<LuaBehaviourHttp>();
            panel.LuaName = "Panel";
        });
        return panel!;
    }

    private static void Bind(LuaBehaviourHttp panel, string code) => panel.BindLua(ScriptText.Downloaded(code));

    /// <summary>
    /// Searches the current world by name, so a test needs distinct names for the objects it looks
    /// up.
    /// </summary>
    private static GameObject Obj(string name) => Dogfight.Engine.World.Current.Find(name)!;
}
