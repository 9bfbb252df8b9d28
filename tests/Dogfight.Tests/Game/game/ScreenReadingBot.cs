using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;

namespace Dogfight.Tests.Game.Game;

/// <summary>
/// Plays the round from what the screen shows, with the keys a person presses: it reads the HUD's marker, arrow,
/// gunsight and lead mark positions and the warning line (never the planes' positions), steers with the arrow keys
/// and holds Space while the gunsight sits on the lead mark. Like a person it looks and reacts only every
/// <see cref="ReactionSeconds"/>, and keeps its keys as they are in between.
/// </summary>
internal sealed class ScreenReadingBot
{
    private double nextLook;
    private const float DeadBand = 10f;
    private const float FireRadius = 26f;
    private Key? steering;
    private bool firing;

    public float ReactionSeconds { get; init; } = 0.2f;

    public void BeforeFrame(World world)
    {
        if (world.Time.Time < nextLook)
        {
            return;
        }

        nextLook = world.Time.Time + ReactionSeconds;
        var markers = world.FindComponent<PlaneMarkers>();
        var warning = world.FindComponent<RoundHud>()?.Warning;
        if (markers is null)
        {
            return;
        }

        var centre = Canvas.SizeFor(world.Input.ScreenSize) / 2f;
        var sight = markers.SightShown ? markers.SightAt : centre;
        Key? want = null;
        var fire = false;
        if (warning is { Enabled: true } && warning.Content == RoundHud.PullUp)
        {
            want = Key.Up;
        }
        else if (markers.LeadShown)
        {
            var d = markers.LeadAt - sight;
            fire = d.Length() < FireRadius || markers.LeadLocked;
            want = Towards(d);
        }
        else if (NearestEnemyMarker(markers, sight) is { } marker)
        {
            want = Towards(marker - sight);
        }
        else if (markers.ArrowsShown > 0)
        {
            want = markers.ArrowAt(0).X < centre.X ? Key.Left : Key.Right;
        }

        if (want != steering)
        {
            if (steering is { } held)
            {
                world.Input.SetKey(held, false);
            }

            if (want is { } press)
            {
                world.Input.SetKey(press, true);
            }

            steering = want;
        }

        if (fire != firing)
        {
            world.Input.SetKey(Key.Space, fire);
            firing = fire;
        }
    }

    private static Key? Towards(Vector2 d)
    {
        if (MathF.Abs(d.X) > DeadBand && MathF.Abs(d.X) >= MathF.Abs(d.Y) * 0.8f)
        {
            return d.X < 0 ? Key.Left : Key.Right;
        }

        if (MathF.Abs(d.Y) > DeadBand)
        {
            return d.Y > 0 ? Key.Up : Key.Down;
        }

        return null;
    }

    private static Vector2? NearestEnemyMarker(PlaneMarkers markers, Vector2 from)
    {
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < markers.MarkersShown; i++)
        {
            if (!markers.MarkerIsEnemy(i))
            {
                continue;
            }

            var distance = Vector2.Distance(markers.MarkerAt(i), from);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = markers.MarkerAt(i);
            }
        }

        return best;
    }
}
