using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Flies the player's plane in the flight scene the way a player would: it pushes the on-screen stick towards the
/// nearest red plane (climbing first when low) and presses the fire button when the nose is on it.
/// </summary>
public sealed class FlightAutoplay : IAutoplayDriver
{
    private const float LowAltitude = 60f;
    private const float HighAltitude = 520f;
    private const float FireRange = 450f;
    private const float FireCone = 6f;
    private const float YawDeadBand = 2f;
    private const float PitchDeadBand = 3f;

    /// <summary>The one driver the flight scene registers; it keeps no state between frames.</summary>
    public static FlightAutoplay Shared { get; } = new();

    public void BeforeFrame(World world)
    {
        if (world.Scenes.CurrentSceneName != "FrameGame")
        {
            return;
        }

        var stick = world.Find("Joystick")?.GetComponent<Joystick>();
        var flight = KitPlayer.Flight;
        if (stick is null)
        {
            return;
        }

        // Where the host delivers touches, the stick and the fire button are held with fingers of the driver's own.
        var touch = AutoplayTouch.Screen(world);
        if (!Component.Alive(flight) || flight!.IsDead)
        {
            if (touch is not null)
            {
                AutoplayTouch.Lift(touch);
            }
            else
            {
                stick.Drive(Vector2.Zero);
            }

            return;
        }

        // Fingers come off once the round is over, before its end takes the screen away, so none is left down on the next.
        if (touch is not null && UIGamePanel.Instance is { isGameOver: true })
        {
            AutoplayTouch.Lift(touch);
            return;
        }

        var position = flight.Transform.Position;
        var target = NearestEnemy(Battlefield.Existing(world), position);
        Vector3 desired;
        var aimOffset = Vector3.Zero;
        if (position.Y < LowAltitude)
        {
            desired = Vector3.Normalize(Flat(flight.Transform.Forward) + new Vector3(0, 0.8f, 0));
        }
        else if (position.Y > HighAltitude)
        {
            desired = Vector3.Normalize(Flat(flight.Transform.Forward) + new Vector3(0, -0.5f, 0));
        }
        else if (target is not null)
        {
            var distance = Vector3.Distance(target.Transform.Position, position);
            var aim = target.Transform.Position + (target.Velocity * (distance / 650f));
            aimOffset = aim - position;
            desired = Vector3.Normalize(aimOffset);
        }
        else
        {
            desired = Flat(flight.Transform.Forward);
        }

        var push = Push(flight, desired);
        var onTarget = target is not null && aimOffset.Length() < FireRange && MathUtil.Angle(flight.Transform.Forward, aimOffset) < FireCone;
        var fire = world.Find("FireButton");
        if (touch is not null)
        {
            AutoplayTouch.Steer(world, touch, stick, push);

            // Holding the button fires again whenever the weapon is ready.
            if (onTarget && fire is not null && AutoplayTouch.CentreOf(world, fire) is { } centre)
            {
                touch.Press(AutoplayTouch.FireFinger, centre);
            }
            else
            {
                touch.Release(AutoplayTouch.FireFinger);
            }

            return;
        }

        stick.Drive(push);
        var ready = KitPlayer.HudWeapon is { } weapon && Component.Alive(weapon) && weapon.CurrentReady;
        if (ready && onTarget)
        {
            fire?.GetComponent<Button>()?.Click();
        }
    }

    // The stick reads four directions: turn while the heading is off, else pitch towards the wanted climb or dive.
    private static Vector2 Push(PlaneFlight flight, Vector3 desired)
    {
        var yaw = MathF.Atan2(desired.X, desired.Z) * MathUtil.Rad2Deg;
        var yawError = yaw - flight.Yaw;
        yawError -= 360f * MathF.Round(yawError / 360f);
        var pitch = -MathF.Asin(Math.Clamp(desired.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        var pitchError = pitch - flight.Pitch;
        if (flight.Transform.Position.Y >= LowAltitude && MathF.Abs(yawError) > YawDeadBand)
        {
            return new Vector2(MathF.Sign(yawError), 0);
        }

        if (MathF.Abs(pitchError) > PitchDeadBand)
        {
            return new Vector2(0, pitchError < 0 ? 1 : -1);
        }

        return Vector2.Zero;
    }

    private static PlaneFlight? NearestEnemy(Battlefield? field, Vector3 position)
    {
        if (field is null)
        {
            return null;
        }

        PlaneFlight? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < field.Planes.Count; i++)
        {
            var plane = field.Planes[i];
            if (plane.IsDead || plane.GameObject.Tag != "Enemy")
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(plane.Transform.Position, position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = plane;
            }
        }

        return best;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = v with { Y = 0 };
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }
}
