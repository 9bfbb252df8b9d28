using System.Globalization;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class RoundSoundsTests
{
    [Fact]
    public void Being_hit_is_heard_and_felt_once_a_hit_and_once_a_spacing_under_sustained_fire_unless_vibration_is_off()
    {
        using var round = new FlightRound(platform: PlatformKind.Wechat);
        var holder = new GameObject("Sound");
        holder.AddComponent<AudioListener>();
        var sound = holder.AddComponent<Sound>();
        sound.isOpen = true;
        sound.Init(1f, 1f, 0.05f);
        round.StartRound();
        round.World.Build(() => WXManagerObject.Build(new GameSettings()));
        round.Step();
        var player = KitPlayer.Flight!;
        player.Speed = 0;
        player.HP = 100000;
        player.DropShield();
        // Nobody but the one shooter fires at the player.
        for (var i = 1; i < 10; i++)
        {
            round.Plane(i)!.GetComponent<AIPilot>()!.Enabled = false;
        }

        var shooter = round.Plane(7)!;
        shooter.GetComponent<PlaneFlight>()!.Speed = 0;
        shooter.Transform.Position = player.Transform.Position - (player.Transform.Forward * 90);
        shooter.GetComponent<PlaneFlight>()!.Orient(player.Transform.Rotation);
        var guns = shooter.GetComponent<WeaponController>()!;
        var hits = 0;
        Battlefield.Existing(round.World)!.PlaneHit += (victim, _) => hits += victim == player ? 1 : 0;
        int Hurts() => ((SilentAudioBackend)round.World.Audio).Played.Count(n => n == "Hurt");

        // One round on the player: one hit clip and one vibration.
        Shoot(round, guns, ref hits);
        Assert.Equal((1, 1, 1), (hits, Hurts(), Vibrations(round)));

        // Two seconds of fire: far more hits than are heard and felt, which come once a spacing. (The host writes
        // the count of a burst of vibrations with the first one after it, here a last single round.)
        for (var frame = 0; frame < 120; frame++)
        {
            guns.LaunchWeapon(0);
            round.Step();
        }

        var heard = Hurts() - 1;
        var sustained = hits - 1;
        round.StepSeconds(HostQuietSeconds);
        Shoot(round, guns, ref hits);
        Assert.True(sustained > 10, $"{sustained} hits");
        Assert.InRange(heard, (int)(2f / RoundSounds.HurtSpacing) - 1, (int)(2f / RoundSounds.HurtSpacing) + 1);
        Assert.Equal((heard + 2, heard + 2), (Hurts(), Vibrations(round)));

        // With vibration switched off a hit is still heard, but not felt.
        PlayerPrefsManager.Instance.SetData("isOpenVib", 0);
        Shoot(round, guns, ref hits);
        Assert.Equal((heard + 3, heard + 2), (Hurts(), Vibrations(round)));
    }

    // One round at the player, and time for it to land and be forgotten.
    private static void Shoot(FlightRound round, WeaponController guns, ref int hits)
    {
        var before = hits;
        guns.LaunchWeapon(0);
        for (var frame = 0; frame < 120 && hits == before; frame++)
        {
            round.Step();
        }

        Assert.True(hits > before, "the round did not reach the player");
        round.StepSeconds(HostQuietSeconds);
    }

    // Longer than the host's log waits before it ends a burst of vibrations.
    private const float HostQuietSeconds = 2.5f;

    // The host folds a burst of vibrations into its first line and a "×N more" line.
    private static int Vibrations(FlightRound round) => round.Log.Lines.Sum(l =>
        l == "[Info] WeChat vibration: short" ? 1
        : l.StartsWith("[Info] WeChat vibration: short ×", StringComparison.Ordinal) ? int.Parse(l["[Info] WeChat vibration: short ×".Length..].Split(' ')[0], CultureInfo.InvariantCulture)
        : 0);
}
