namespace Dogfight.Kit;

/// <summary>Told once when the plane it sits on is shot down (or crashes); the plane is removed at the end of that frame.</summary>
public interface IDeathHandler
{
    void OnDead();
}
