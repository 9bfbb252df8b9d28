using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>On "SpawnerController": creates an AI plane for every roster entry but the player, and re-creates them after deaths.</summary>
public sealed class SpawnerController : Component
{
    private static readonly PerGame<SpawnerController?> Cached = new();

    /// <summary>The controller of the current scene; found on "SpawnerController" again once the cached one has gone.</summary>
    public static SpawnerController? Instance => FindCached(ref Cached.Value, "SpawnerController");

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The red side's spawner.</summary>
    public EnemySpawner? enemySpawner { get; set; }

    /// <summary>The blue side's spawner.</summary>
    public EnemySpawner? friendSpawner { get; set; }
#pragma warning restore IDE1006

    /// <summary>Re-creates the plane of a participant after the respawn delay, from its side's spawner.</summary>
    public void Spawn(int index)
    {
        var roster = RoundManager.Instance;
        var spawner = roster.GetColor(index) ? friendSpawner : enemySpawner;
        spawner?.CreateAI(index, roster.GetRole(index), true);
    }

    protected override void OnStart()
    {
        var roster = RoundManager.Instance;
        var n = roster.GetPlayerCount();
        var h = n / 2;
        for (var index = 1; index < h; index++)
        {
            friendSpawner?.CreateAI(index, roster.GetRole(index), false);
        }

        for (var index = h; index < n; index++)
        {
            enemySpawner?.CreateAI(index, roster.GetRole(index), false);
        }
    }
}
