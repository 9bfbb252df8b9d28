using System.Numerics;
using Dogfight.Engine.UI;
using Raylib_cs;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// What the window shows when start-up, or later a screen, cannot go on: what failed and why (the log's own words,
/// naming the file and the address), and how to leave.
/// </summary>
internal sealed class ErrorScreen(GlyphAtlas atlas, TextDrawer text)
{
    public const string Title = "启动失败";
    public const string ScreenFailedTitle = "画面出错";
    public const string Lead = "原因如下：";
    public const string Hint = "关闭窗口或按 Esc 退出。";

    public void Draw(string title, string message, Vector2 screen)
    {
        atlas.Require(title);
        atlas.Require(Lead);
        atlas.Require(message);
        atlas.Require(Hint);
        atlas.Flush();

        var s = Canvas.ScaleFor(screen);
        Raylib.ClearBackground(new Color(40, 18, 22, 255));
        var margin = 80 * s;
        var width = screen.X - (2 * margin);
        Raylib.DrawRectangleRec(new Rectangle(margin - (24 * s), 90 * s, 8 * s, screen.Y - (200 * s)), new Color(230, 57, 70, 255));

        text.Layout(title, new RectF(margin, 90 * s, width, 60 * s), 44 * s, TextAlignment.UpperLeft);
        text.Draw(Vector2.Zero, new Color(255, 235, 235, 255));
        text.Layout(Lead, new RectF(margin, 170 * s, width, 40 * s), 28 * s, TextAlignment.UpperLeft);
        text.Draw(Vector2.Zero, new Color(255, 235, 235, 255));
        text.Layout(message, new RectF(margin, 225 * s, width, screen.Y - (365 * s)), 24 * s, TextAlignment.UpperLeft);
        text.Draw(Vector2.Zero, Color.White);
        text.Layout(Hint, new RectF(margin, screen.Y - (110 * s), width, 40 * s), 24 * s, TextAlignment.UpperLeft);
        text.Draw(Vector2.Zero, new Color(200, 170, 175, 255));
    }
}
