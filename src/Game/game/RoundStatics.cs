using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>The round's program-wide values (tuning read once per run, the respawn delay, the kit's player), for a fresh start.</summary>
public static class RoundStatics
{
    public static void Reset()
    {
        Damage.ResetStatics();
        EnemySpawner.ResetStatics();
        FlightView.ResetStatics();
        KitPlayer.Reset();
        PlayerDead.FlightView = null;
    }
}
