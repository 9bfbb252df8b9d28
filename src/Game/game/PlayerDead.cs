using Dogfight.Engine;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>The player plane's death handler: credits the kill, vibrates, and has the player re-created after the delay.</summary>
public sealed class PlayerDead : Component, IDeathHandler
{
    /// <summary>The flight view of the current flight scene, looked up again once it has gone.</summary>
    private static readonly PerGame<FlightView?> FlightViewValue = new();

    public static FlightView? FlightView { get => FlightViewValue.Value; set => FlightViewValue.Value = value; }

    // The view's per-game slot is made with the plane, so the player's first death makes no garbage.
    protected override void OnStart() => _ = FlightView;

    public void OnDead()
    {
        KillCredit.Give(GetComponent<PlaneFlight>());
        WXManager.VirbShort();
        if (!Alive(FlightView))
        {
            FlightView = GameObject.World.Find("FlightCamera")?.GetComponent<FlightView>();
        }

        FlightView?.CreatePlayer(true);
    }
}
