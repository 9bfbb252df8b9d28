using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Reads the on-screen stick as one of four directions: up and down pitch the player's plane, left and right turn
/// it, always at full "JoySpeed". The arrow of the active direction grows to 1.5 times its size.
/// </summary>
public sealed class Joy2 : Component
{
    private static readonly Vector3 Normal = Vector3.One;
    private readonly Vector3 origin = Vector3.Zero;
    private Vector3 target;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>What this stick controls; it steers only when "Move".</summary>
    public string type { get; set; } = string.Empty;

    public Joystick? joy { get; set; }

    /// <summary>Arrows: [0] up, [1] down, [2] left, [3] right.</summary>
    public Image?[] imgArrows { get; set; } = new Image?[4];
#pragma warning restore IDE1006

    public Vector3 ScaleBig { get; } = new(1.5f, 1.5f, 1f);

    public float JoySpeed { get; set; } = 2f;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>Direction angle in degrees of the vector from <paramref name="to_"/> to <paramref name="from_"/>, in x and y.</summary>
    public static float angle_360(Vector3 from_, Vector3 to_)
#pragma warning restore IDE1006
    {
        var dx = from_.X - to_.X;
        var dy = from_.Y - to_.Y;
        var r = MathF.Sqrt((dx * dx) + (dy * dy));
        var c = 180f / (3.1415927f / MathF.Acos(dx / r));
        if (dy < 0)
        {
            return -c;
        }

        return dy == 0 && dx < 0 ? 180f : c;
    }

    protected override void OnStart()
    {
        JoySpeed = TuningValues.Float("JoySpeed", 2f, 0.1f, 20f);
        joy = GetComponent<Joystick>();
    }

    protected override void OnFrame()
    {
        if (joy is null)
        {
            return;
        }

        var y = joy.Vertical;
        var x = joy.Horizontal;
        var flight = KitPlayer.Flight;
        if (!Alive(flight) || flight!.IsDead || type != "Move")
        {
            return;
        }

        target = new Vector3(x, y, target.Z);
        var a = angle_360(origin, target);

        var up = a > -135f && a <= -45f;
        flight.AxisControl(up ? new Vector2(0, -JoySpeed) : Vector2.Zero);
        SetArrow(0, up);

        var down = a >= 45f && a < 135f;
        flight.AxisControl(down ? new Vector2(0, JoySpeed) : Vector2.Zero);
        SetArrow(1, down);

        var left = a > -45f && a < 45f;
        flight.TurnControl(left ? -JoySpeed : 0f);
        SetArrow(2, left);

        var right = a <= -135f || a >= 135f;
        flight.TurnControl(right ? JoySpeed : 0f);
        SetArrow(3, right);
    }

    private void SetArrow(int index, bool active)
    {
        if (index < imgArrows.Length && imgArrows[index] is { } arrow && arrow.IsAlive)
        {
            arrow.Transform.LocalScale = active ? ScaleBig : Normal;
        }
    }
}
