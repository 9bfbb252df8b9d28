using System.Collections;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Removes its object <see cref="LifeTime"/> seconds after it starts (wrecks, effects).</summary>
public sealed class DeadTime : Component
{
    public float LifeTime { get; set; } = 3f;

    protected override void OnStart() => StartRoutine(RemoveLater());

    private IEnumerator RemoveLater()
    {
        yield return new WaitSeconds(LifeTime);
        GameObject.Destroy();
    }
}
