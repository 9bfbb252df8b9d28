using System.Numerics;
using Dogfight.Engine;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// What the round sounds like: the player's shots and hits, planes blowing up nearby, and the player being hit,
/// which is also felt (one short vibration through the host, unless the player switched vibration off). Under
/// sustained fire being hit is heard and felt once per <see cref="HurtSpacing"/>, not as a buzz that would drown
/// the player's own guns. The win or loss sounds once, when the end screen opens (its script), where no gunfire
/// competes for the effect throttle.
/// </summary>
public sealed class RoundSounds : Component
{
    /// <summary>Game seconds between two hits on the player that are heard and felt.</summary>
    public const float HurtSpacing = 0.35f;

    private const float HearingRange = 900f;
    private readonly Action<WeaponController, WeaponLauncher> onFired;
    private readonly Action<PlaneFlight, Projectile> onHit;
    private readonly Action<PlaneFlight> onDown;
    private WeaponController? heard;
    private Battlefield? field;
    private double nextHurt = double.NegativeInfinity;

    public RoundSounds()
    {
        onFired = (_, weapon) => Play(weapon.Name == "Gun" ? "Gun" : "Rocket");
        onHit = (victim, projectile) =>
        {
            var player = KitPlayer.Flight;
            if (projectile.Owner is { } owner && owner == player?.GameObject)
            {
                Play("Hit");
            }
            else if (victim == player && !player.IsDead)
            {
                Hurt(victim, projectile);
            }
        };
        onDown = plane =>
        {
            var listener = GameObject.World.Find("FlightCamera")?.GetComponent<FlightView>()?.Listener is { IsAlive: true } ear ? ear.Transform.Position : plane.Transform.Position;
            if (Vector3.Distance(listener, plane.Transform.Position) < HearingRange)
            {
                Play("Explosion");
            }
        };
    }

    // The round's clips are read and what is heard is followed from the scene's load on, so the round's first
    // frames read and subscribe to nothing.
    protected override void OnStart()
    {
        if (Sound.Instance is { } sound)
        {
            foreach (var name in (ReadOnlySpan<string>)["Gun", "Rocket", "Hit", "Hurt", "Explosion"])
            {
                sound.Preload(name);
            }
        }

        Follow();
    }

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        var weapon = KitPlayer.HudWeapon;
        if (weapon != heard)
        {
            if (heard is not null)
            {
                heard.Fired -= onFired;
            }

            heard = Alive(weapon) ? weapon : null;
            if (heard is not null)
            {
                heard.Fired += onFired;
            }
        }

        var currentField = Battlefield.Existing(GameObject.World);
        if (currentField != field)
        {
            if (field is not null)
            {
                field.PlaneHit -= onHit;
                field.PlaneDown -= onDown;
            }

            field = currentField;
            if (field is not null)
            {
                field.PlaneHit += onHit;
                field.PlaneDown += onDown;
            }
        }
    }

    private void Hurt(PlaneFlight player, Projectile projectile)
    {
        var now = GameObject.World.Time.Time;
        if (now < nextHurt)
        {
            return;
        }

        nextHurt = now + HurtSpacing;
        Play("Hurt");

        // The hit that downs the plane is felt through the death's own vibration.
        if (player.HP > projectile.DamageAmount && PlayerPrefsManager.Instance.GetData("isOpenVib") != 0)
        {
            WXManager.VirbShort();
        }
    }

    private static void Play(string name) => Sound.Instance?.PlayEffect(name);
}
