/*
 * Builds the matching screen in one pass: camera and canvas, then the panel component, then the
 * rows with their seats, then the status line. Each seat index gets two objects on nearly the same
 * spot, a "?" placeholder and a hidden head slot. Build adds the slots to
 * UIMatchingPanel.PlayerHeads in index order, so a position in that list is also a seat number: 0
 * to 4 on the blue row, 5 and up on the red row. Nothing here reveals a slot; that is left to
 * whoever holds the list.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// The "FrameMatching" scene: two rows of five seats, the player's blue side over the red side, filled one by one
/// by the matching panel before the round starts.
/// </summary>
public static class FrameMatchingScene
{
    public const string Name = "FrameMatching";

    /// <summary>
    /// Distance between seat centres in canvas units. The offsets -2 to 2 put a row's centres at
    /// -340, -170, 0, 170 and 340, which leaves 20 units between the 150-wide slots and keeps the
    /// row inside its 960-wide band.
    /// </summary>
    private const float SeatSpacing = 170f;

    public static void Build()
    {
        var camera = new GameObject("MatchingCamera");
        camera.AddComponent<Camera>().Background = new Color(26, 44, 96);

        var canvas = UiFactory.Canvas("MatchingCanvas");
        canvas.AddComponent<EventSystem>();
        canvas.AddComponent<WXTouchInputOverride>();
        var backdrop = ScreenWidgets.Panel(canvas.Transform, "Backdrop", new Color(26, 44, 96));
        backdrop.Rect.Stretch();
        var glow = ScreenWidgets.Panel(canvas.Transform, "Glow", new Color(60, 100, 200, 60), 60);
        glow.Rect.Stretch(60, 90, 60, 110);

        var panelObject = new GameObject("MatchingPanel", canvas.Transform);
        panelObject.AddComponent<RectTransform>().Stretch();
        var panel = panelObject.AddComponent<UIMatchingPanel>();
        // Copied once while the scene is built, so a later change of the setting does not reach
        // this panel through here.
        panel.isQuick = GameSettings.Current.MatchingIsQuick;

        var title = ScreenWidgets.Label(panelObject.Transform, "Title", "匹配对手", 56, Color.White);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(600, 80));

        // The two teams' rows, shrunk to the width of a tall window.
        var rows = new GameObject("Rows", panelObject.Transform);
        // Stretched over the whole panel, so the bands and seats anchored at its middle are placed
        // from the screen's middle. The title and the status line are not children of Rows and
        // keep their size when the rows shrink; at 0.58 a 960-wide band comes to about 557.
        rows.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<HudLayout>().AddScale(rows.Transform, 1f, 0.58f);
        BuildTeamBand(rows.Transform, "BlueBand", "蓝队", SidePalette.Blue, 150);
        BuildTeamBand(rows.Transform, "RedBand", "红队", SidePalette.Red, -150);

        var vs = ScreenWidgets.Label(rows.Transform, "Versus", "VS", 64, ScreenWidgets.Gold);
        vs.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(160, 80));

        for (var i = 0; i < UIMatchingPanel.PlayerCount; i++)
        {
            var blue = i < 5;
            // For i = 7, 7 % 5 - 2 = 0 gives x = 0 and y = -150, the middle of the red row; i = 0
            // gives x = -340 and y = 150, the left end of the blue row.
            var position = new Vector2(((i % 5) - 2) * SeatSpacing, blue ? 150 : -150);
            // The seat is made before its head slot, so the slot is the later sibling and is drawn
            // over the "?" once it is shown.
            BuildSeat(rows.Transform, i, position);
            panel.PlayerHeads.Add(BuildHeadSlot(rows.Transform, i, position, blue ? SidePalette.Blue : SidePalette.Red));
        }

        var status = ScreenWidgets.Label(panelObject.Transform, "Status", string.Empty, 32, new Color(220, 232, 255));
        status.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(700, 50));
        var line = panelObject.AddComponent<MatchingStatus>();
        line.Panel = panel;
        line.Label = status;
    }

    private static void BuildTeamBand(Transform parent, string name, string label, Color side, float y)
    {
        // The band is a darkened, partly transparent shade of the side colour and hangs 8 units
        // below the row's centre, while the tag uses the full colour to stand out against it.
        var band = ScreenWidgets.Panel(parent, name, ScreenWidgets.Darker(side, 0.25f).WithAlpha(170), 30);
        band.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y - 8), new Vector2(960, 196));
        var tag = ScreenWidgets.Panel(band.Transform, "Tag", side, 18);
        tag.Rect.Place(new Vector2(0f, 0.5f), new Vector2(-70, 0), new Vector2(110, 44));
        var text = ScreenWidgets.Label(tag.Transform, "Label", label, 26, Color.White);
        text.Rect.Stretch();
    }

    // The empty seat shown until its head slot is filled.
    private static void BuildSeat(Transform parent, int index, Vector2 position)
    {
        var seat = ScreenWidgets.Panel(parent, "Seat" + index, new Color(255, 255, 255, 40), 60);
        // Raised by 14 to sit behind the head's ring, whose centre is 170 / 2 - 72 = 13 above the
        // slot's centre; the 132-wide ring then covers this 120-wide seat.
        seat.Rect.Place(new Vector2(0.5f, 0.5f), position + new Vector2(0, 14), new Vector2(120, 120));
        var mark = ScreenWidgets.Label(seat.Transform, "Mark", "?", 60, new Color(255, 255, 255, 120));
        mark.GetComponent<Outline>()!.Enabled = false;
        mark.Rect.Stretch();
    }

    // A head slot: ring (child 0), head picture (child 1), name (child 2); hidden until found.
    private static GameObject BuildHeadSlot(Transform parent, int index, Vector2 position, Color side)
    {
        var slot = new GameObject("Head" + index, parent);
        slot.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, new Vector2(150, 170));

        // Index 0 is the local player, marked by a gold ring here and by the suffix on the name
        // below. The other slots take their side's colour.
        var ring = ScreenWidgets.Panel(slot.Transform, "Ring", index == 0 ? ScreenWidgets.Gold : side, 66);
        ring.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -72), new Vector2(132, 132));
        // Shares its centre with the ring and is 14 units smaller, so a 7-unit rim stays visible.
        // It must be added after the ring and before the name, because the slot's children are
        // known by position.
        var head = ScreenWidgets.Panel(slot.Transform, "Picture", Color.White, 0);
        head.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -72), new Vector2(118, 118));
        head.PreserveAspect = true;
        var name = ScreenWidgets.Label(slot.Transform, "Name", index == 0 ? "玩家1 (我)" : "玩家" + (index + 1), 24, Color.White);
        name.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(160, 30));

        // Hiding the slot itself hides the ring, picture and name together, so one SetActive(true)
        // brings up the whole head.
        slot.SetActive(false);
        return slot;
    }
}
