using Dogfight.Engine;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Keeps the fight readable through whichever view the player has on: smoke, fire and debris puffs near the camera
/// (a plane blowing up in front of it, the trail it flies through, its own wreck burning) never hide more than
/// <see cref="ViewShare"/> of the view; the nearest puffs are drawn smaller instead.
/// </summary>
public sealed class SmokeClearance : Component
{
    /// <summary>Most of the view the puffs may hide, counting overlapping puffs twice (so they hide a little less).</summary>
    public const float ViewShare = 0.08f;

    public FlightView? View { get; set; }

    protected override void OnAfterFrame()
    {
        var field = Battlefield.Existing(GameObject.World);
        var camera = Alive(View) ? View!.ActiveView()?.GetComponent<Camera>() : null;
        if (field is not null && camera is not null)
        {
            field.LimitCover(camera, GameObject.World.Input.ScreenSize, ViewShare);
        }
    }
}
