namespace Dogfight.Game;

/// <summary>What the controls are, as the screens show them, for the keyboard and mouse and for a gamepad.</summary>
public static class ControlsText
{
    /// <summary>The short strip shown during the first round.</summary>
    public const string KeyboardHints = "摇杆：方向键 / WASD 或鼠标拖动  开火：空格或开火按钮\n视角：C  暂停：Esc";

    public const string GamepadHints = "摇杆：左摇杆  开火：A 或右扳机\n视角：Y  暂停：Start";

    /// <summary>The list in the pause overlay.</summary>
    public const string Keyboard = "摇杆：方向键 / WASD，或用鼠标拖动摇杆   开火：空格（按住连射）或开火按钮\n视角：C   暂停 / 继续：Esc   全屏：F11 或 Alt+Enter";

    public const string Gamepad = "摇杆：左摇杆   开火：A 或右扳机（按住连射）   视角：Y\n暂停 / 继续：Start（B 也可继续）   菜单：十字键移动，A 确认";

    public static string HintsFor(bool gamepad) => gamepad ? GamepadHints : KeyboardHints;

    public static string ListFor(bool gamepad) => gamepad ? Gamepad : Keyboard;
}
