/*
 * Lays out a grid of game tiles in a panel at the position the caller gave, with a heading above
 * and a badge below. BuildPanel sizes the panel from the clamped column and row counts, then calls
 * Tile for each cell, row by row. A tile's icon passes its own game to the service's WouldOpen,
 * while the close button runs the base class's closing step before raising Closed.
 */
using System.Collections.Immutable;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.WeChat;

/// <summary>A custom advert: a grid of game tiles in a panel, placed where the game asked, with a close button.</summary>
public sealed class WeChatCustomAd : WeChatAd
{
    public const float TileWidth = 104;
    public const float TileHeight = 124;
    private const float Padding = 12;

    // Room under the last row for the "advert" badge, which would otherwise cover that row's names.
    private const float BadgeRoom = 22;

    private static readonly ImmutableArray<string> TileNames =
    [
        "消除乐园", "飞刀高手", "极速跑酷", "守卫王城", "深海垂钓", "山道赛车", "方块拼拼", "弹珠射手", "像素农场", "水果切切",
    ];

    private static readonly ImmutableArray<Color> TileColors =
    [
        new(255, 99, 71), new(64, 158, 255), new(103, 194, 58), new(230, 162, 60), new(144, 97, 249), new(0, 184, 169),
    ];

    internal WeChatCustomAd(WeChatAdService service, int id, string unitId, float left, float top, int columns, int rows)
        : base(service, id, unitId)
    {
        Left = left;
        Top = top;
        // Out-of-range counts are pulled in, not rejected: 0 columns become 1 and 14 become 10, so
        // the grid has between 1 and 50 tiles.
        Columns = Math.Clamp(columns, 1, 10);
        Rows = Math.Clamp(rows, 1, 5);
    }

    /// <summary>The player closed the grid.</summary>
    public event Action? Closed;

    public override WeChatAdKind Kind => WeChatAdKind.Custom;

    public float Left { get; }

    public float Top { get; }

    public int Columns { get; }

    public int Rows { get; }

    private protected override GameObject BuildPanel(Transform overlay)
    {
        // The 28 is the heading's height and must match the 28 in the tile offsets below. Three
        // columns by two rows give 336 by 322.
        var size = new Vector2((Columns * TileWidth) + (2 * Padding), (Rows * TileHeight) + (2 * Padding) + 28 + BadgeRoom);
        var panel = UiFactory.Panel(overlay, "CustomAd" + Id, new Color(255, 255, 255, 235), 12);
        // Top is measured downwards from the overlay's upper edge, but offsets grow upwards, hence
        // the minus sign.
        panel.Rect.Place(new Vector2(0, 1), new Vector2(Left, -Top), size, new Vector2(0, 1));
        var title = UiFactory.Label(panel.Transform, "Title", "好玩推荐", 20, new Color(90, 90, 100), TextAlignment.MiddleLeft);
        title.Rect.Place(new Vector2(0, 1), new Vector2(Padding, -6), new Vector2(160, 24), new Vector2(0, 1));
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                Tile(panel.Transform, (row * Columns) + column, new Vector2(Padding + (column * TileWidth), -(Padding + 28 + (row * TileHeight))));
            }
        }

        WeChatOverlayUi.Badge(panel.Transform, new Vector2(1, 0), new Vector2(-6, 6));
        var close = WeChatOverlayUi.Button(panel.Transform, "AdClose", "×", new Color(150, 150, 160), OnCloseClicked, 22);
        close.Rect.Place(new Vector2(1, 1), new Vector2(-4, -4), new Vector2(30, 30), new Vector2(1, 1));
        return panel.GameObject;
    }

    private protected override void ForgetCloseListeners() => Closed = null;

    // Tiles differ by the advert's id too, so two grids on one screen do not look alike.
    private void Tile(Transform parent, int index, Vector2 topLeft)
    {
        // Names repeat every 10 picks and colours every 6, so tiles 0 and 10 share a name but not
        // a colour. With id 1, tile 0 gets pick 3. A negative pick would give a negative index, so
        // ids must not be negative.
        var pick = index + (Id * 3);
        var game = TileNames[pick % TileNames.Length];
        var icon = UiFactory.Panel(parent, "Tile" + index, TileColors[pick % TileColors.Length], 18);
        // Within the 124-unit cell the icon takes 4 to 84 from the top and the name 88 to 116.
        icon.Rect.Place(new Vector2(0, 1), topLeft + new Vector2(12, -4), new Vector2(80, 80), new Vector2(0, 1));
        icon.GameObject.AddComponent<Button>().OnClick += () => Service.WouldOpen(this, game);
        var name = UiFactory.Label(parent, "TileName" + index, game, 18, new Color(50, 50, 60));
        name.Rect.Place(new Vector2(0, 1), topLeft + new Vector2(0, -88), new Vector2(TileWidth, 28), new Vector2(0, 1));
    }

    private void OnCloseClicked()
    {
        ClosedByPlayer(reload: false);
        Raise(Closed, "close listener");
    }
}
