using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Flies the player's plane in the flight scene the way a player would: it pushes the on-screen stick towards the
/// nearest red plane (climbing first when low over the sea or the land) and holds the fire button while the nose is
/// on it, looking at the fight only every <see cref="ReactionSeconds"/>.
/// </summary>
public sealed class FlightAutoplay : IAutoplayDriver
{
    private const float LowAltitude = 60f;
    private const float HighAltitude = 520f;
    private const float FireRange = 450f;
    private const float FireCone = 6f;
    private const float YawDeadBand = 2f;
    private const float PitchDeadBand = 3f;

    /// <summary>Seconds between two looks at the fight, as a person reacts; the stick and the button stay as they are in between.</summary>
    public const float ReactionSeconds = 0.2f;

    private World? world;
    private double nextLook;
    private Vector2 push;
    private bool onTarget;

    private static readonly PerGame<FlightAutoplay> SharedValue = new(static () => new FlightAutoplay());

    /// <summary>The one driver the flight scene registers.</summary>
    public static FlightAutoplay Shared => SharedValue.Value;

    public void BeforeFrame(World world)
    {
        if (world.Scenes.CurrentSceneName != FrameGameScene.Name)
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

        // A new world (or its clock going back) starts afresh; between looks the last push and trigger stay.
        var now = world.Time.Time;
        if (!ReferenceEquals(world, this.world) || now < nextLook - ReactionSeconds)
        {
            this.world = world;
            nextLook = now;
        }

        if (now >= nextLook)
        {
            nextLook = now + ReactionSeconds;
            Look(world, flight);
        }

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

        // Holds the fire button while the nose is on the target, as a player would: one press per burst.
        stick.Drive(push);
        fire?.GetComponent<HoldToFire>()?.Hold(onTarget);
    }

    // Decides the push and the trigger from where the plane and the nearest enemy are.
    private void Look(World world, PlaneFlight flight)
    {
        var position = flight.Transform.Position;
        var field = Battlefield.Existing(world);
        var ahead = position + (flight.Velocity * 2f);
        var ground = field is null ? 0f : MathF.Max(field.SurfaceHeight(position.X, position.Z), field.SurfaceHeight(ahead.X, ahead.Z));
        var target = NearestEnemy(field, position);
        Vector3 desired;
        var aimOffset = Vector3.Zero;
        if (position.Y < ground + LowAltitude)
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

        push = Push(flight, desired, position.Y >= ground + LowAltitude);
        onTarget = target is not null && aimOffset.Length() < FireRange && MathUtil.Angle(flight.Transform.Forward, aimOffset) < FireCone;
    }

    // The stick reads four directions: turn while the heading is off, else pitch towards the wanted climb or dive.
    private static Vector2 Push(PlaneFlight flight, Vector3 desired, bool clearOfTheSurface)
    {
        var yaw = MathF.Atan2(desired.X, desired.Z) * MathUtil.Rad2Deg;
        var yawError = yaw - flight.Yaw;
        yawError -= 360f * MathF.Round(yawError / 360f);
        var pitch = -MathF.Asin(Math.Clamp(desired.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        var pitchError = pitch - flight.Pitch;
        if (clearOfTheSurface && MathF.Abs(yawError) > YawDeadBand)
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
