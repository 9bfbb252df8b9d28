using Dogfight.Engine;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>The AI plane's death handler: credits the kill, then has the participant re-created after the delay.</summary>
public sealed class EnemyDead : Component, IDeathHandler
{
    // The spawner's per-game cache is made with the plane, so the round's first death makes no garbage.
    protected override void OnStart() => _ = SpawnerController.Instance;

    public void OnDead()
    {
        KillCredit.Give(GetComponent<PlaneFlight>());
        if (!KillCredit.TryIndex(GameObject, out var index))
        {
            Log.Error($"EnemyDead: plane '{Name}' is not a roster index; it is not re-created");
            return;
        }

        SpawnerController.Instance?.Spawn(index);
    }
}
