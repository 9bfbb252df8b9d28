using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Hosts.Touch;

namespace Dogfight.Game;

/// <summary>
/// How the autoplay drivers press on the kinds whose host delivers touches: fingers of their own on the host's touch
/// screen, at the widgets' places on the window, so unattended runs go through the touch bridge as a player would.
/// Elsewhere (or with no touch screen) the drivers click and drive the widgets directly.
/// </summary>
public static class AutoplayTouch
{
    public const int TapFinger = 100;
    public const int StickFinger = 101;
    public const int FireFinger = 102;

    // A tap takes a few frames to reach the widget; pressing again before then would land on what it uncovers.
    private const int TapFrames = 4;

    private static readonly PerGame<int> LastTapFrameValue = new(-TapFrames);

    /// <summary>The host's touch screen when this run's kind is fed by it; null otherwise.</summary>
    public static HostTouchScreen? Screen(World world) =>
        HostTouchInput.FedByHost(FrameInit.Instance?.PlatformType ?? string.Empty) ? HostTouchScreen.In(world) : null;

    /// <summary>Centre of a widget in window pixels, or null for one without a rectangle.</summary>
    public static Vector2? CentreOf(World world, GameObject widget) =>
        widget.GetComponent<RectTransform>() is { } rect ? rect.ScreenRect(world.Input.ScreenSize).Center : null;

    /// <summary>Presses a button as a player would: a tap through the host's touches where there are some, else a click.</summary>
    public static void Tap(World world, Button button)
    {
        if (Screen(world) is { } screen && CentreOf(world, button.GameObject) is { } centre)
        {
            var frame = world.Time.FrameCount;
            if (frame >= LastTapFrameValue.Value && frame - LastTapFrameValue.Value < TapFrames)
            {
                return;
            }

            LastTapFrameValue.Value = frame;
            screen.Press(TapFinger, centre);
            screen.Release(TapFinger);
            return;
        }

        button.Click();
    }

    /// <summary>Holds the stick at <paramref name="value"/> (inside the unit circle, y up) with a finger, lifting it for (0, 0).</summary>
    public static void Steer(World world, HostTouchScreen screen, Joystick stick, Vector2 value)
    {
        if (value == Vector2.Zero || stick.GetComponent<RectTransform>() is not { } rect)
        {
            screen.Release(StickFinger);
            return;
        }

        var r = rect.ScreenRect(world.Input.ScreenSize);
        var radius = MathF.Min(r.Width, r.Height) / 2f * stick.HandleRange * 0.9f;
        screen.Press(StickFinger, r.Center + (new Vector2(value.X, -value.Y) * radius));
    }

    public static void Lift(HostTouchScreen screen)
    {
        screen.Release(StickFinger);
        screen.Release(FireFinger);
        screen.Release(TapFinger);
    }
}
