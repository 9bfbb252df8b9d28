namespace Dogfight.Engine;

/// <summary>
/// A component whose object can be handed back to its template (<see cref="Prefab.Recycle"/>) and handed out again
/// as a new copy. <see cref="OnReuse"/> runs on the parked copy, at its new place and before it is enabled again,
/// and puts back what a fresh copy would have (creation and start calls do not run a second time).
/// </summary>
public interface IReusable
{
    void OnReuse();
}
