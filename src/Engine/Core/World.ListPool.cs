namespace Dogfight.Engine;

// Lists lent out while callbacks may reenter the world (a disable call that deactivates another object),
// so steady frames reuse them instead of allocating.
public sealed partial class World
{
    private readonly Stack<List<GameObject>> objectListPool = new();
    private readonly Stack<List<Component>> componentListPool = new();

    private List<GameObject> RentObjects() => objectListPool.TryPop(out var list) ? list : [];

    private List<Component> RentComponents() => componentListPool.TryPop(out var list) ? list : [];

    private void Return(List<GameObject> list)
    {
        list.Clear();
        objectListPool.Push(list);
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        componentListPool.Push(list);
    }
}
