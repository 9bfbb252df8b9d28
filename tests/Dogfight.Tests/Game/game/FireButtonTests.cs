using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class FireButtonTests
{
    [Fact]
    public void Holding_fire_with_the_pointer_or_Space_vibrates_once_per_press_and_keeps_firing()
    {
        using var round = new FlightRound(platform: PlatformKind.Wechat);
        round.StartRound();
        round.World.Build(() => WXManagerObject.Build(new GameSettings()));
        round.Step();
        var shots = 0;
        KitPlayer.HudWeapon!.CurrentWeapon = 0;
        KitPlayer.HudWeapon.Fired += (_, _) => shots++;
        // The host's log folds a burst of vibrations into one line and a "×N more" line; presses are spaced out
        // so each one starts a burst of its own, and any vibration per shot would show as a "×N more".
        int Vibrations() => round.Log.Lines.Count(l => l == "[Info] WeChat vibration: short");
        bool Repeats() => round.Log.Lines.Any(l => l.StartsWith("[Info] WeChat vibration: short ×", StringComparison.Ordinal));
        var input = round.World.Input;
        var fire = round.World.Find("FireButton")!;
        var hold = fire.GetComponent<HoldToFire>()!;

        // A pointer's press, hold and release over the button, as the event system delivers them (press, then
        // release followed by the click).
        var button = fire.GetComponent<Button>()!;
        var pointer = new PointerEvent(1, fire.GetComponent<RectTransform>()!.ScreenRect(input.ScreenSize).Center, Vector2.Zero, input.ScreenSize);
        ((IPressHandler)button).OnPress(pointer);
        round.Step();
        Assert.True(fire.Transform.LocalScale.X > 1.1f, "the press did not show");
        round.StepSeconds(1.5f);
        ((IPressHandler)button).OnRelease(pointer);
        ((IClickHandler)button).OnClick(pointer);
        round.Step(2);
        Assert.Equal(1, Vibrations());
        Assert.InRange(shots, 10, 14);
        Assert.False(hold.IsHeld);
        round.StepSeconds(2.5f);

        input.SetKey(Key.Space, true);
        round.StepSeconds(1f);
        input.SetKey(Key.Space, false);
        round.StepSeconds(2.5f);
        input.SetKey(Key.Space, true);
        round.Step();
        input.SetKey(Key.Space, false);
        round.Step();
        Assert.Equal(3, Vibrations());
        Assert.False(Repeats(), "a held button vibrated again");
        Assert.Equal(3, hold.Presses);
        Assert.True(shots > 18, $"{shots} shots");
        round.Step(5);
        Assert.Equal(1f, fire.Transform.LocalScale.X, 3);
    }
}
