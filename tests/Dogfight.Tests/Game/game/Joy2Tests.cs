/*
 * Checks Joy2, which turns pushes of the on-screen stick into steering and enlarges the arrow for
 * the direction. Build makes a bare plane, a stick and four arrows in a round that is not started,
 * so nothing else flies the plane. The tests drive the stick, step the world and compare pitch,
 * yaw and arrow sizes with values worked out from the plane's own tuning.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Game;

public sealed class Joy2Tests
{
    /// <summary>
    /// The slanted pushes show that the larger axis decides alone: (-0.3, 0.9) is up and does not
    /// turn at all. JoySpeed, not the length of the push, sets the strength.
    /// </summary>
    public static TheoryData<float, float, string, float> Pushes => new()
    {
        // x, y, direction, JoySpeed
        { 0f, 1f, "up", 2f },
        { 0f, -1f, "down", 2f },
        { 1f, 0f, "right", 2f },
        { -1f, 0f, "left", 2f },
        { -0.3f, 0.9f, "up", 2f },
        { -0.9f, 0.3f, "left", 2f },
        { 0f, 1f, "up", 3.5f },
        { 1f, 0f, "right", 3.5f },
        { 0f, 0f, "rest", 2f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_push_steers_one_direction_at_full_strength_and_enlarges_its_arrow(float x, float y, string direction, float joySpeed)
    {
        using var round = new FlightRound(new() { ["JoySpeed"] = joySpeed.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        var (flight, stick, arrows) = Build(round, "Move");
        round.Step();
        stick.Drive(new Vector2(x, y));
        // Read after the stick is driven but before the step, so the difference is the work of a
        // single frame.
        var pitchBefore = flight.Pitch;
        var yawBefore = flight.Yaw;
        round.Step();

        // Expected from the four checks: the frame's commands add up (the push, and level from the other check) and
        // are flown once; the nose eases towards the push no faster than its rate limit, the heading's rate closes
        // on the turn.
        var dt = FlightRound.Frame;
        var k = flight.PitchSpeed * flight.RotationSpeed * dt;
        // A strong push cannot ask for more than the pitch limit.
        var push = MathF.Min(joySpeed * flight.DegreesPerAxisUnit, flight.PitchLimit);
        var wanted = direction == "up" ? -push : direction == "down" ? push : 0f;
        var most = flight.PitchRateLimit * flight.RotationSpeed * dt;
        // The nose moves the fraction k of the way to the wanted pitch, but the change is clamped
        // to the most the rate limit allows in one frame.
        var pitch = pitchBefore + Math.Clamp(MathUtil.Lerp(pitchBefore, wanted, k) - pitchBefore, -most, most);
        var turn = direction == "left" ? -joySpeed : direction == "right" ? joySpeed : 0f;
        // The turn starts from a rate of 0, and one frame closes the share 1 - e^(-dt /
        // TurnResponse) of the gap to the full rate.
        var rate = turn * flight.YawSpeed * flight.RotationSpeed * (1f - MathF.Exp(-dt / flight.TurnResponse));
        var yaw = MathUtil.Wrap360(yawBefore + (rate * dt));
        Assert.Equal(pitch, flight.Pitch, 3);
        Assert.Equal(yaw, flight.Yaw, 3);
        // The order matches the slots of imgArrows, so the index of a name is the index of its
        // arrow.
        string[] names = ["up", "down", "left", "right"];
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(names[i] == direction ? new Vector3(1.5f, 1.5f, 1f) : Vector3.One, arrows[i].Transform.LocalScale);
        }
    }

    [Fact]
    public void A_stick_of_another_type_never_steers_nor_touches_the_arrows()
    {
        using var round = new FlightRound();
        var (flight, stick, arrows) = Build(round, "Look");
        round.Step();
        stick.Drive(new Vector2(0, 1));
        // Ten frames, so that even a small influence repeated each frame would add up and show.
        round.Step(10);
        Assert.Equal(0f, flight.Pitch);
        Assert.Equal(0f, flight.Yaw);
        Assert.All(arrows, a => Assert.Equal(Vector3.One, a.Transform.LocalScale));
    }

    /// <summary>
    /// The push is reversed before its angle is taken: (-0.3, 0.9) becomes (0.3, -0.9), and
    /// atan2(-0.9, 0.3) is -71.565 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -90f)]
    [InlineData(0f, -1f, 90f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(1f, 0f, 180f)]
    [InlineData(-0.3f, 0.9f, -71.565f)]
    [InlineData(-0.9f, 0.3f, -18.435f)]
    public void The_angle_is_the_direction_of_the_reversed_push(float x, float y, float expected) =>
        Assert.Equal(expected, Joy2.angle_360(Vector3.Zero, new Vector3(x, y, 0)), 2);

    private static (PlaneFlight Flight, Joystick Stick, Image[] Arrows) Build(FlightRound round, string type)
    {
        // Filled inside the World.Build callback below and read only after it has run, hence the
        // null-forgiving return.
        PlaneFlight? flight = null;
        Joystick? stick = null;
        var arrows = new Image[4];
        round.World.Build(() =>
        {
            var plane = new GameObject("0");
            flight = plane.AddComponent<PlaneFlight>();
            flight.Speed = 0;
            var o = new GameObject("Joystick");
            stick = o.AddComponent<Joystick>();
            var joy2 = o.AddComponent<Joy2>();
            joy2.type = type;
            for (var i = 0; i < 4; i++)
            {
                arrows[i] = new GameObject("Arrow" + i, o.Transform).AddComponent<Image>();
                joy2.imgArrows[i] = arrows[i];
            }
        });
        // The plane is registered by hand as the kit's player, because no StartRound does it here
        // and the stick steers that plane.
        KitPlayer.Flight = flight;
        return (flight!, stick!, arrows);
    }
}
