/*
 * Builds the end-of-round screen in code: one call to Build creates the camera, the backdrop, the
 * canvas and the panel, then hangs the texts, the board and the buttons under them. The result,
 * totals, names and kills start as empty strings, to be filled later through the panel's script.
 * BuildHeader and BuildRow lay out the board in two columns and share ColumnX, so a heading stays
 * above the cells it names. No state is kept here, and a second call would create a second set of
 * objects.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// The "FrameEnd" scene: the result, the sides' totals, a board of ten rows (ranks 1–5 left, 6–10 right) and the
/// play-again and home buttons. The panel "EndPanel" is driven by its script, which fills the board and moves on.
/// </summary>
public static class FrameEndScene
{
    public const string Name = "FrameEnd";

    /// <summary>
    /// BuildRow splits the ranks by a fixed five per column, and ColumnX knows two columns, so ten
    /// is the number of rows this layout holds. A rank of 10 would get the same place as rank 5.
    /// </summary>
    public const int Rows = 10;

    public static void Build()
    {
        var camera = new GameObject("EndCamera");
        camera.AddComponent<Camera>().Background = MenuBackdrop.SkyColor;
        camera.Transform.Position = new Vector3(0, -1, -27);
        camera.Transform.LookAt(new Vector3(0, 1.6f, 0));
        new GameObject("Environment").AddComponent<EnvCreate>().ENVPrefab = MenuBackdrop.Prefab;

        var canvas = UiFactory.Canvas("EndCanvas");
        // The EventSystem goes on before WXTouchInputOverride, whose OnCreate looks for it on the
        // same object. Without one to find, the touch bridge would have no input module to offer
        // its touches to.
        canvas.AddComponent<EventSystem>();
        canvas.AddComponent<WXTouchInputOverride>();
        var shade = ScreenWidgets.Panel(canvas.Transform, "Shade", new Color(14, 24, 60, 150));
        shade.Rect.Stretch();

        var panel = new GameObject("EndPanel", canvas.Transform);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<UIEndPanel>().LuaName = "UIEndPanel";
        panel.AddComponent<UIEndPanelFix>();

        // Offsets are counted from the anchor to the centre of the widget. This label, 96 high at
        // -60, covers -12 to -108 below the top edge, and the totals, 44 high at -132, start at
        // -110, just under it.
        var result = ScreenWidgets.Label(panel.Transform, "Result", string.Empty, 80, ScreenWidgets.Gold);
        result.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(640, 96));
        result.GameObject.AddComponent<Shadow>().EffectColor = new Color(0, 0, 0, 150);
        var totals = ScreenWidgets.Label(panel.Transform, "Totals", string.Empty, 34, Color.White);
        totals.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -132), new Vector2(700, 44));

        var board = new GameObject("Board", panel.Transform);
        // The width holds both columns: rows are 570 wide and centred on -300 and 300, so they
        // span -585 to 585 inside the board's 590 on either side, with 30 between the columns.
        board.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1180, 420));

        // Both columns of the ranking, shrunk to the width of a tall window.
        canvas.AddComponent<HudLayout>().AddScale(board.Transform, 1f, 0.6f);
        for (var column = 0; column < 2; column++)
        {
            BuildHeader(board.Transform, column);
        }

        for (var i = 0; i < Rows; i++)
        {
            BuildRow(board.Transform, i);
        }

        // The two buttons mirror each other about the middle: 320 wide at -190 and 190, they leave
        // a gap of 60 between them.
        ScreenWidgets.Button(panel.Transform, "AgainButton", "再来一局", ScreenWidgets.Gold, ScreenWidgets.Ink, 44, new Vector2(0.5f, 0f), new Vector2(-190, 80), new Vector2(320, 100));
        ScreenWidgets.Button(panel.Transform, "HomeButton", "返回首页", ScreenWidgets.Sky, Color.White, 44, new Vector2(0.5f, 0f), new Vector2(190, 80), new Vector2(320, 100));

        // Hidden until a platform's script offers a rewarded video for a bonus.
        var bonus = ScreenWidgets.Button(panel.Transform, "BonusButton", "看视频领金币", new Color(255, 120, 60), Color.White, 30, new Vector2(1f, 1f), new Vector2(-160, -70), new Vector2(250, 90));
        bonus.GameObject.SetActive(false);

        // Hidden until a platform's script offers the host's box portal of more games.
        ScreenWidgets.Button(panel.Transform, "MoreGamesButton", "更多游戏", ScreenWidgets.Sky, Color.White, 30, new Vector2(0f, 1f), new Vector2(150, -70), new Vector2(220, 80)).GameObject.SetActive(false);

        // Only consulted in autoplay runs.
        AutoplayDrivers.Register(ScreensAutoplay.Shared);
    }

    /// <summary>
    /// Centre of a column relative to the middle of the board. Column 0 is on the left, and any
    /// other value gives the right one.
    /// </summary>
    private static float ColumnX(int column) => column == 0 ? -300 : 300;

    private static void BuildHeader(Transform board, int column)
    {
        var header = new GameObject("Header" + column, board);
        header.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(ColumnX(column), -16), new Vector2(570, 32));
        // The left and width pairs must match the cells in BuildRow. For example 110 and 260 give
        // a centre of 240, where the name sits, and 440 and 110 give 495, where the kills sit.
        Column(header.Transform, "排名", 20, 70, TextAlignment.MiddleCenter);
        Column(header.Transform, "玩家", 110, 260, TextAlignment.MiddleLeft);
        Column(header.Transform, "击落", 440, 110, TextAlignment.MiddleCenter);
    }

    private static void Column(Transform header, string text, float left, float width, TextAlignment alignment)
    {
        // The heading text also serves as the object's name. The next step relies on
        // ScreenWidgets.Label having added an Outline; without one it would fail on null.
        var label = ScreenWidgets.Label(header, text, text, 24, new Color(200, 215, 255), alignment);
        label.GetComponent<Outline>()!.Enabled = false;
        // Place wants the centre, so half the width is added to the left edge: 20 and 70 give 55,
        // the same x as the rank badge.
        label.Rect.Place(new Vector2(0f, 0.5f), new Vector2(left + (width / 2f), 0), new Vector2(width, 32));
    }

    // A board row: background (marked for the player), rank badge, side stripe, name, kills and the "me" tag.
    private static void BuildRow(Transform board, int rank)
    {
        // The rank counts from 0. Rank 7 falls in column 1 as its third row, at y = -72 - 2 * 74 =
        // -220. Rows are 64 high, which leaves 10 between them, and the last one ends at -400,
        // inside the board's 420.
        var column = rank / 5;
        var y = -72 - ((rank % 5) * 74);
        var row = ScreenWidgets.Panel(board, "Row" + rank, new Color(255, 255, 255, 36), 20);
        row.Rect.Place(new Vector2(0.5f, 1f), new Vector2(ColumnX(column), y), new Vector2(570, 64));

        var side = ScreenWidgets.Panel(row.Transform, "Side", Color.Gray, 6);
        side.Rect.Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(10, 44));

        // The first three places, ranks 0 to 2, get a gold badge with dark digits; the others get
        // a faint white one with white digits.
        var badge = ScreenWidgets.Panel(row.Transform, "Badge", rank < 3 ? ScreenWidgets.Gold : new Color(255, 255, 255, 60), 22);
        badge.Rect.Place(new Vector2(0f, 0.5f), new Vector2(55, 0), new Vector2(48, 48));
        // The object name "Row" keeps the zero-based rank while the badge shows one more, so
        // "Row0" reads 1.
        var number = ScreenWidgets.Label(badge.Transform, "Rank", (rank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 28, rank < 3 ? ScreenWidgets.Ink : Color.White);
        number.GetComponent<Outline>()!.Enabled = false;
        number.Rect.Stretch();

        var name = ScreenWidgets.Label(row.Transform, "Name", string.Empty, 30, Color.White, TextAlignment.MiddleLeft);
        name.Rect.Place(new Vector2(0f, 0.5f), new Vector2(240, 0), new Vector2(260, 50));

        // Fits between the neighbouring cells: the name ends at 370, the tag covers 372 to 428 and
        // the kills begin at 440. It starts inactive, so a row shows no tag until it is switched
        // on.
        var me = ScreenWidgets.Panel(row.Transform, "Me", ScreenWidgets.Gold, 14);
        me.Rect.Place(new Vector2(0f, 0.5f), new Vector2(400, 0), new Vector2(56, 34));
        var meText = ScreenWidgets.Label(me.Transform, "Label", "我", 24, ScreenWidgets.Ink);
        meText.GetComponent<Outline>()!.Enabled = false;
        meText.Rect.Stretch();
        me.GameObject.SetActive(false);

        var kills = ScreenWidgets.Label(row.Transform, "Kills", string.Empty, 32, ScreenWidgets.Gold);
        kills.Rect.Place(new Vector2(0f, 0.5f), new Vector2(495, 0), new Vector2(110, 50));
    }
}
