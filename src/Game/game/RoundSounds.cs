/*
 * Turns weapon and battlefield events into sound effects. The constructor creates the handlers,
 * and OnFrame attaches them to the current HUD weapon and battlefield, moving them whenever either
 * changes. All handlers end in Play, which does nothing without a Sound instance.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// The round's effect sounds: the player's shots and hits, planes blowing up nearby. The win or loss sounds once,
/// when the end screen opens (its script), where no gunfire competes for the effect throttle.
/// </summary>
public sealed class RoundSounds : Component
{
    private const float HearingRange = 900f;
    /// <summary>
    /// Handlers are kept in fields so that the same delegates that were added can be removed.
    /// </summary>
    private readonly Action<WeaponController, WeaponLauncher> onFired;
    private readonly Action<PlaneFlight, Projectile> onHit;
    private readonly Action<PlaneFlight> onDown;
    private WeaponController? heard;
    private Battlefield? field;

    public RoundSounds()
    {
        onFired = (_, weapon) => Play(weapon.Name == "Gun" ? "Gun" : "Rocket");
        onHit = (_, projectile) =>
        {
            // The owner must be non-null, so an ownerless projectile cannot match a missing player
            // flight.
            if (projectile.Owner is { } owner && owner == KitPlayer.Flight?.GameObject)
            {
                Play("Hit");
            }
        };
        onDown = plane =>
        {
            // Without a live listener the plane's own position is used; the distance is then 0 and
            // the explosion plays.
            var listener = GameObject.World.Find("FlightCamera")?.GetComponent<FlightView>()?.Listener is { IsAlive: true } ear ? ear.Transform.Position : plane.Transform.Position;
            if (Vector3.Distance(listener, plane.Transform.Position) < HearingRange)
            {
                Play("Explosion");
            }
        };
    }

    protected override void OnFrame()
    {
        var weapon = KitPlayer.HudWeapon;
        if (weapon != heard)
        {
            if (heard is not null)
            {
                heard.Fired -= onFired;
            }

            // A weapon that is no longer alive is stored as null and not subscribed to.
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
                // Detaching from the old field first keeps its events from still playing sounds
                // here.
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

    private static void Play(string name) => Sound.Instance?.PlayEffect(name);
}
