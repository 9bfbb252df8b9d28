/*
 * Builds the object trees of seven interface templates in code and registers each under its path.
 * OVManager loads a template by the same path, makes a copy and puts it on the canvas, so Register
 * has to run first; otherwise the manager only logs a warning. The builders fix anchors, sizes and
 * contents, while the manager sets the final position and scale, which is why the roots placed
 * here sit at zero. Buttons are wired to handlers on components added during the build.
 */
using System.Collections.Immutable;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// The OPPO/VIVO interface templates, packaged under "OVPrefabs/": the loading notice's image, registration text and
/// title, the privacy panel, the privacy text panel and the privacy and vibration buttons. Each is laid out for its
/// place on the canvas; the creating operations of <see cref="OVManager"/> put copies there.
/// </summary>
public static class OVPrefabs
{
    /// <summary>
    /// These paths are the keys both Register and OVManager.Copy use, so a template is found only
    /// while both go through the same constant.
    /// </summary>
    public const string ImgYeadQue = "OVPrefabs/imgYeadQue";
    public const string TxtRZ = "OVPrefabs/txtRZ";
    public const string TxtTitle = "OVPrefabs/txtTitle";
    public const string PrivatePanel = "OVPrefabs/PrivatePanel";
    public const string PrivateTextPanel = "OVPrefabs/PrivateTextPanel";
    public const string BtnPrivate = "OVPrefabs/btnPrivate";
    public const string BtnVib = "OVPrefabs/btnVib";

    /// <summary>The health advice every loading screen of these platforms carries.</summary>
    public const string HealthAdvice = "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。";

    private static readonly Color Card = new(250, 251, 253);
    private static readonly Color Ink = new(34, 38, 52);
    private static readonly Color Accent = new(38, 110, 246);

    /// <summary>
    /// Each entry is one paragraph; BuildPrivateTextPanel joins them with line breaks into a single
    /// label of fixed area, so longer text has to be checked against the card.
    /// </summary>
    private static readonly ImmutableArray<string> PolicyText =
    [
        "本游戏尊重并保护所有玩家的个人隐私。为向您提供游戏服务，我们会在您同意后使用以下信息：",
        "一、设备信息：用于广告展示与游戏性能优化，不用于识别您的身份。",
        "二、游戏设置：如震动开关、所选战机，仅保存在您的设备上。",
        "三、第三方服务：广告由平台提供，其信息处理规则以平台的隐私政策为准。",
        "我们不会向任何无关第三方出售或提供您的个人信息。您可以随时在设置中关闭震动等功能，或停止使用本游戏。",
    ];

    /// <summary>
    /// Ties each path to its builder. A new template needs a path constant, a builder and a line
    /// here before OVManager can copy it.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        resources.AddTemplate(ImgYeadQue, new Prefab("imgYeadQue", BuildAgeNotice));
        resources.AddTemplate(TxtRZ, new Prefab("txtRZ", BuildRegistration));
        resources.AddTemplate(TxtTitle, new Prefab("txtTitle", BuildTitle));
        resources.AddTemplate(PrivatePanel, new Prefab("PrivatePanel", BuildPrivatePanel));
        resources.AddTemplate(PrivateTextPanel, new Prefab("PrivateTextPanel", BuildPrivateTextPanel));
        // The last argument adds the click component to the new button's object and returns its
        // OnClick method, which BuildCornerButton then attaches to the button.
        resources.AddTemplate(BtnPrivate, new Prefab("btnPrivate", () => BuildCornerButton("btnPrivate", "隐私政策", Accent, Color.White, o => o.AddComponent<UIbtnPrivate>().OnClick)));
        resources.AddTemplate(BtnVib, new Prefab("btnVib", () => BuildCornerButton("btnVib", "震动", Color.White, Ink, o => o.AddComponent<UIbtnVib>().OnClick)));
    }

    // A prefab's root object and its rectangle; each prefab adds its own graphics to it.
    private static RectTransform Root(string name) => new GameObject(name).AddComponent<RectTransform>();

    /// <summary>
    /// The notice is 110 by 130 here; PushLoadingUI scales the copy by 1.2, so it shows at 132 by
    /// 156.
    /// </summary>
    private static GameObject BuildAgeNotice()
    {
        var root = Root("imgYeadQue");
        root.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(110, 130));
        var image = root.GameObject.AddComponent<Image>();
        image.Color = new Color(46, 160, 67);
        image.CornerRadius = 14;
        // The notice is only for reading, so it must not take presses meant for what lies beneath
        // it.
        image.RaycastTarget = false;
        UiFactory.Label(root.Transform, "Age", "12+", 46, Color.White).Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(110, 56));
        UiFactory.Label(root.Transform, "Caption", "适龄提示", 20, Color.White).Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(110, 30));
        return root.GameObject;
    }

    /// <summary>
    /// Content is left unset because the registration number is known only to PushLoadingUI. That
    /// method looks for Text on the copy's root, so the component must stay on the root and not
    /// move to a child.
    /// </summary>
    private static GameObject BuildRegistration()
    {
        var root = Root("txtRZ");
        root.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(900, 64));
        var text = root.GameObject.AddComponent<Text>();
        text.FontSize = 22;
        text.Color = new Color(200, 212, 236);
        return root.GameObject;
    }

    /// <summary>
    /// Unlike the registration line, this text is fixed, so it is complete once built and
    /// PushLoadingUI only places it.
    /// </summary>
    private static GameObject BuildTitle()
    {
        var root = Root("txtTitle");
        root.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1000, 64));
        var text = root.GameObject.AddComponent<Text>();
        text.Content = HealthAdvice;
        text.FontSize = 22;
        text.Color = Color.White;
        return root.GameObject;
    }

    /// <summary>
    /// The shared base of both privacy panels: a translucent dark sheet stretched over its parent,
    /// to which the caller adds a card. OVManager.Fill zeroes the offsets again once the copy is on
    /// the canvas.
    /// </summary>
    private static GameObject DimPanel(string name)
    {
        var root = Root(name);
        root.Stretch();
        var dim = root.GameObject.AddComponent<Image>();
        dim.Color = new Color(8, 10, 20, 190);
        return root.GameObject;
    }

    /// <summary>
    /// Returns the button with no handler, so the caller must attach OnClick. Position is measured
    /// from the anchor: with anchor (0.5, 0), the offset (-160, 64) lies left of the middle and
    /// above the bottom edge.
    /// </summary>
    private static Button TextButton(Transform parent, string name, string label, Color face, Color ink, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 30)
    {
        var o = UiFactory.Panel(parent, name, face, 16);
        o.Rect.Place(anchor, position, size);
        UiFactory.Label(o.Transform, "Label", label, fontSize, ink).Rect.Stretch();
        return o.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Hands each control to the UIPrivatePanel component as it is made, so the component's
    /// handlers can reach them through its fields.
    /// </summary>
    private static GameObject BuildPrivatePanel()
    {
        var root = DimPanel("PrivatePanel");
        var panel = root.AddComponent<UIPrivatePanel>();
        var card = UiFactory.Panel(root.Transform, "Card", Card, 24);
        // Clear of the host's banner along the bottom edge.
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(760, 500));
        UiFactory.Label(card.Transform, "Heading", "用户协议与隐私政策", 38, Ink).Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(700, 56));
        panel.txtTitle1 = UiFactory.Label(card.Transform, "txtTitle1", "欢迎使用本游戏！我们非常重视您的隐私和个人信息保护。", 26, Ink, TextAlignment.UpperLeft);
        panel.txtTitle1.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(660, 90));
        panel.txtTitle2 = UiFactory.Label(card.Transform, "txtTitle2", "您同意并接受全部条款后方可使用本游戏", 26, Ink, TextAlignment.UpperLeft);
        panel.txtTitle2.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(660, 44));
        panel.btnOpenPrivateText = TextButton(card.Transform, "btnOpenPrivateText", "《隐私政策》", new Color(232, 240, 255), Accent, new Vector2(0.5f, 1), new Vector2(-170, -285), new Vector2(260, 52), 26);
        panel.btnOpenPrivateText.OnClick += panel.OnOpenPrivateTextClick;

        // A fully transparent panel serves as the toggle's press area, 220 by 52. The box and tick
        // do not catch pointers, so a press on them goes to the toggle.
        var toggle = UiFactory.Panel(card.Transform, "togQue", new Color(0, 0, 0, 0));
        toggle.Rect.Place(new Vector2(0.5f, 1), new Vector2(170, -285), new Vector2(220, 52));
        var box = UiFactory.Panel(toggle.Transform, "Box", new Color(210, 214, 224), 6, catchesPointers: false);
        // The pivot is at the box's left edge: it starts at 14, is 34 wide and ends at 48, leaving
        // 12 before the label's inset of 60.
        box.Rect.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(34, 34), new Vector2(0, 0.5f));
        var check = UiFactory.Panel(box.Transform, "Checkmark", Accent, 4, catchesPointers: false);
        check.Rect.Stretch(6, 6, 6, 6);
        UiFactory.Label(toggle.Transform, "Label", "不再提示", 26, Ink, TextAlignment.MiddleLeft).Rect.Stretch(60, 0, 0, 0);
        panel.togQue = toggle.GameObject.AddComponent<Toggle>();
        panel.togQue.CheckMark = check;
        // The tick starts hidden, so the box looks unticked when the panel opens.
        check.GameObject.SetActive(false);

        panel.btnDisAgree = TextButton(card.Transform, "btnDisAgree", "不同意", new Color(224, 226, 232), Ink, new Vector2(0.5f, 0), new Vector2(-160, 64), new Vector2(260, 72));
        panel.btnDisAgree.OnClick += panel.OnDisAgreeClick;
        panel.btnAgree = TextButton(card.Transform, "btnAgree", "同意", Accent, Color.White, new Vector2(0.5f, 0), new Vector2(160, 64), new Vector2(260, 72));
        panel.btnAgree.OnClick += panel.OnAgreeClick;
        return root;
    }

    /// <summary>
    /// Follows the same pattern as BuildPrivatePanel, with a larger card for the full policy and a
    /// single button to close it.
    /// </summary>
    private static GameObject BuildPrivateTextPanel()
    {
        var root = DimPanel("PrivateTextPanel");
        var panel = root.AddComponent<UIPrivateTextPanel>();
        var card = UiFactory.Panel(root.Transform, "Card", Card, 24);
        // Raised by 50 like the consent card, so at 540 high its lower edge is 220 below the
        // canvas centre (270 - 50).
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(920, 540));
        UiFactory.Label(card.Transform, "Heading", "隐私政策", 38, Ink).Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(700, 56));
        UiFactory.Label(card.Transform, "Body", string.Join("\n", PolicyText), 24, Ink, TextAlignment.UpperLeft).Rect.Stretch(50, 120, 50, 100);
        panel.btnClosePrivateText = TextButton(card.Transform, "btnClosePrivateText", "关闭", Accent, Color.White, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(240, 68));
        panel.btnClosePrivateText.OnClick += panel.OnClosePrivateTextClick;
        return root;
    }

    /// <summary>
    /// Anchored to the canvas's top left. OVManager puts the two buttons at heights -30 and -80, so
    /// a height of 44 leaves a gap of 6 between them; a taller button would need new positions
    /// there.
    /// </summary>
    private static GameObject BuildCornerButton(string name, string label, Color face, Color ink, Func<GameObject, Action> component)
    {
        var root = Root(name);
        root.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(160, 44));
        var image = root.GameObject.AddComponent<Image>();
        image.Color = face;
        image.CornerRadius = 12;
        UiFactory.Label(root.Transform, "Label", label, 24, ink).Rect.Stretch();
        var button = root.GameObject.AddComponent<Button>();
        // The component is added last, when the image, label and button are already on the object.
        button.OnClick += component(root.GameObject);
        return root.GameObject;
    }
}
