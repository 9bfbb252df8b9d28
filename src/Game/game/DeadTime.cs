using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// Removes its object <see cref="LifeTime"/> seconds of game time after it starts (wrecks, effects). An object of a
/// template that recycles (<see cref="ReturnTo"/>) goes back to it instead, and counts again when it is handed out.
/// </summary>
public sealed class DeadTime : Component, IReusable
{
    private double removeAt;

    public float LifeTime { get; set; } = 3f;

    /// <summary>The template the object is parked with for reuse instead of being destroyed; none destroys it.</summary>
    public Prefab? ReturnTo { get; set; }

    public void OnReuse() => removeAt = GameObject.World.Time.Time + LifeTime;

    protected override void OnStart() => removeAt = GameObject.World.Time.Time + LifeTime;

    // Counted in the frame calls rather than a routine: a parked object's routines would stop with it.
    protected override void OnFrame()
    {
        if (GameObject.World.Time.Time < removeAt)
        {
            return;
        }

        if (ReturnTo is null)
        {
            GameObject.Destroy();
        }
        else
        {
            ReturnTo.Recycle(GameObject);
        }
    }
}
