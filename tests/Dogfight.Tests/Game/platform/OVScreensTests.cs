/*
 * Checks the interface pieces the OV manager puts on the canvas: the loading notice, the vibration
 * switch and the privacy panels. Each test builds an OVWorld, calls one of the manager's create
 * methods and steps a frame, then finds objects by path and presses them. Choices are read back
 * from the stored preferences, where -99 stands for a key that has no value yet. The remaining
 * tests cover a missing canvas, a missing template and an advert document without a game name.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;

namespace Dogfight.Tests.Game.Platform;

public sealed class OVScreensTests
{
    [Fact]
    public void The_loading_notice_names_the_rights_holder_and_the_registration_number_on_the_canvas()
    {
        using var world = new OVWorld();
        OVManager.PushLoadingUI("skyace");

        var canvas = GameObject.Find("Canvas")!.Transform;
        Assert.Equal(["imgYeadQue", "txtRZ", "txtTitle"], canvas.Children.Select(c => c.GameObject.Name));
        // The argument is printed as the registration number, while the rights holder is the same
        // fixed text whatever is passed.
        Assert.Equal("著作权人：星翼互动工作室\n登记号：skyace", world.Find("Canvas/txtRZ")!.GetComponent<Text>()!.Content);
        Assert.Equal(new Vector2(110, -100), world.Find("Canvas/imgYeadQue")!.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), world.Find("Canvas/imgYeadQue")!.Transform.LocalScale);
        Assert.Equal(new Vector2(0, -145), world.Find("Canvas/txtRZ")!.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Vector2(0, -60), world.Find("Canvas/txtTitle")!.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void Without_a_canvas_nothing_is_shown_and_nothing_fails()
    {
        using var world = new OVWorld(canvas: false);
        // Counting all objects catches a piece created outside the canvas as well, which a lookup
        // by path would miss.
        var before = world.World.Objects.Count;
        OVManager.PushLoadingUI("skyace");
        OVManager.CreatePirvatePanel();
        OVManager.CreatePrivateTextPanel();
        OVManager.CreateBtnPrivate();
        OVManager.CreateBtnVib();
        world.Step();
        Assert.Equal(before, world.World.Objects.Count);
        // Doing nothing must also be quiet: anything above info level in the log fails the test.
        Assert.DoesNotContain(world.Log.Lines, l => !l.StartsWith("[Info]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each kind is tried one below its minimum and exactly at it, so the limit itself counts as
    /// able: 1099 on OPPO and 1040 on VIVO.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Oppo, 1098, false)]
    [InlineData(PlatformKind.Oppo, 1099, true)]
    [InlineData(PlatformKind.Vivo, 1039, false)]
    [InlineData(PlatformKind.Vivo, 1040, true)]
    public void The_vibration_switch_is_offered_only_where_the_hosts_version_can_vibrate(string kind, int version, bool offered)
    {
        using var world = new OVWorld(kind, version: version);
        OVManager.CreateBtnVib();
        world.Step();

        Assert.Equal(offered, world.Find("Canvas/btnVib") is not null);
        // The explanation is logged exactly when the switch is left out, so the two checks are
        // opposites.
        Assert.Equal(!offered, world.Log.Lines.Contains($"[Info] OVManager: this host's version {version} cannot vibrate; the vibration switch is not shown"));
    }

    [Fact]
    public void The_vibration_button_switches_vibration_on_at_first_and_each_press_flips_it()
    {
        using var world = new OVWorld();
        Assert.Equal(-99, PlayerPrefsManager.Instance.GetData("isOpenVib"));
        OVManager.CreateBtnVib();
        world.Step();
        var button = world.Find("Canvas/btnVib")!;
        var image = button.GetComponent<Image>()!;
        Assert.Equal(new Vector2(100, -80), button.GetComponent<RectTransform>()!.AnchoredPosition);

        // The first entry is taken before any press. With nothing stored, creating the button has
        // already written 1 and coloured it as on; two presses then give 0 and 1 again.
        var states = new List<(int, Color)> { (PlayerPrefsManager.Instance.GetData("isOpenVib"), image.Color) };
        for (var press = 0; press < 2; press++)
        {
            world.Click("Canvas/btnVib");
            states.Add((PlayerPrefsManager.Instance.GetData("isOpenVib"), image.Color));
        }

        Assert.Equal([(1, UIbtnVib.On), (0, UIbtnVib.Off), (1, UIbtnVib.On)], states);
    }

    /// <summary>
    /// An unticked toggle stores 0 and does not leave the key unset, so having agreed differs from
    /// never having answered, which reads as -99.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Agreeing_stores_the_do_not_ask_again_toggle_and_closes_the_panel(bool ticked, int stored)
    {
        using var world = new OVWorld();
        OVManager.CreateBtnPrivate();
        world.Step();
        world.Click("Canvas/btnPrivate");
        var panel = world.Find("Canvas/PrivatePanel")!;
        // The game name in both titles comes from the advert document's Name entry.
        Assert.Equal("欢迎使用王牌空战！王牌空战非常重视您的隐私和个人信息保护。", panel.GetComponent<UIPrivatePanel>()!.txtTitle1!.Content);
        Assert.Equal("您同意并接受全部条款后方可使用王牌空战", panel.GetComponent<UIPrivatePanel>()!.txtTitle2!.Content);
        if (ticked)
        {
            panel.GetComponent<UIPrivatePanel>()!.togQue!.IsOn = true;
        }

        world.Click("Canvas/PrivatePanel/Card/btnAgree");
        // The panel is destroyed on agreeing, not merely hidden.
        Assert.False(panel.IsAlive);
        Assert.Equal(stored, PlayerPrefsManager.Instance.GetData("isNoMorePrivateQue"));
    }

    [Fact]
    public void The_privacy_text_opens_over_the_panel_and_closing_it_leaves_the_panel_as_it_was()
    {
        using var world = new OVWorld();
        OVManager.CreatePirvatePanel();
        world.Step();
        var panel = world.Find("Canvas/PrivatePanel")!.GetComponent<UIPrivatePanel>()!;
        panel.togQue!.IsOn = true;

        world.Click("Canvas/PrivatePanel/Card/btnOpenPrivateText");
        var text = world.Find("Canvas/PrivateTextPanel")!;
        // Later siblings are drawn over earlier ones, so this order puts the text panel on top.
        Assert.Equal(["PrivatePanel", "PrivateTextPanel"], GameObject.Find("Canvas")!.Transform.Children.Select(c => c.GameObject.Name));
        world.Click("Canvas/PrivateTextPanel/Card/btnClosePrivateText");

        Assert.False(text.IsAlive);
        Assert.True(panel.IsAlive && panel.GameObject.ActiveInHierarchy);
        // The tick made before opening the text must survive, since the panel underneath is kept
        // and not rebuilt.
        Assert.True(panel.togQue.IsOn);
        // Reading the text decides nothing: the choice is stored by the agree button alone.
        Assert.Equal(-99, PlayerPrefsManager.Instance.GetData("isNoMorePrivateQue"));
    }

    [Fact]
    public void Without_a_name_in_the_advert_document_the_panel_keeps_its_own_texts()
    {
        // With no Name entry there is nothing to fill in, so the template's neutral wording stays.
        using var world = new OVWorld(document: "{\"Reward\":\"104171\"}");
        OVManager.CreatePirvatePanel();
        world.Step();
        Assert.Equal("欢迎使用本游戏！我们非常重视您的隐私和个人信息保护。", world.Find("Canvas/PrivatePanel")!.GetComponent<UIPrivatePanel>()!.txtTitle1!.Content);
    }

    [Fact]
    public void A_missing_template_is_not_shown_and_says_so()
    {
        using var world = new OVWorld();
        // Points the resources at the data directory, which holds no interface templates, so the
        // lookup finds nothing.
        world.World.Resources = new ResourceStore(world.DataDirectory);
        OVManager.CreateBtnVib();
        Assert.Empty(GameObject.Find("Canvas")!.Transform.Children);
        Assert.True(world.Log.Contains("[Warning] OVManager: no interface template \"OVPrefabs/btnVib\""));
        // The store answers a missing template with null and does not throw, which lets the
        // manager warn and go on.
        Assert.Null(world.World.Resources.LoadTemplate("OVPrefabs/btnVib"));
    }
}
