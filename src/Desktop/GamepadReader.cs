using System.Collections.Immutable;
using System.Numerics;
using Dogfight.Engine;
using Raylib_cs;
using Pad = Raylib_cs.GamepadButton;

namespace Dogfight.Desktop;

/// <summary>
/// Reads the first plugged-in gamepad into the engine's input each frame. Pads are looked for every frame, so one
/// plugged in (or out) while playing is picked up (or let go) at once.
/// </summary>
internal sealed class GamepadReader
{
    private const int Slots = 4;

    // A trigger counts as pressed past this share of its travel (its axis runs from -1 at rest to 1).
    private const float TriggerPressed = 0.5f;

    private static readonly ImmutableArray<(Engine.GamepadButton Button, Pad Ray)> Buttons =
    [
        (Engine.GamepadButton.A, Pad.RightFaceDown), (Engine.GamepadButton.B, Pad.RightFaceRight),
        (Engine.GamepadButton.X, Pad.RightFaceLeft), (Engine.GamepadButton.Y, Pad.RightFaceUp),
        (Engine.GamepadButton.Start, Pad.MiddleRight),
        (Engine.GamepadButton.DpadUp, Pad.LeftFaceUp), (Engine.GamepadButton.DpadDown, Pad.LeftFaceDown),
        (Engine.GamepadButton.DpadLeft, Pad.LeftFaceLeft), (Engine.GamepadButton.DpadRight, Pad.LeftFaceRight),
    ];

    private int slot = -1;

    public void Read(InputState input)
    {
        var found = Find();
        if (found != slot)
        {
            if (found >= 0)
            {
                var name = Raylib.GetGamepadName_(found) ?? "gamepad";
                input.SetGamepad(true, name);
                Log.Info($"Gamepad: {name} connected");
            }
            else
            {
                input.SetGamepad(false, string.Empty);
                Log.Info("Gamepad: disconnected");
            }

            slot = found;
        }

        if (slot < 0)
        {
            return;
        }

        foreach (var (button, ray) in Buttons)
        {
            input.SetGamepadButton(button, Raylib.IsGamepadButtonDown(slot, ray));
        }

        var trigger = Raylib.IsGamepadButtonDown(slot, Pad.RightTrigger2)
            || Raylib.GetGamepadAxisMovement(slot, GamepadAxis.RightTrigger) > TriggerPressed;
        input.SetGamepadButton(Engine.GamepadButton.RightTrigger, trigger);

        // The pad reports down as positive; the game's stick has up positive.
        input.SetLeftStick(new Vector2(
            Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftY)));
    }

    // The pad in use stays in use while it is there; otherwise the first one plugged in.
    private int Find()
    {
        if (slot >= 0 && Raylib.IsGamepadAvailable(slot))
        {
            return slot;
        }

        for (var i = 0; i < Slots; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }
}
