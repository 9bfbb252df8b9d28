namespace Dogfight.Engine;

/// <summary>The gamepad buttons the game reads, named by their place on a common pad (A at the bottom).</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    RightTrigger,
}
