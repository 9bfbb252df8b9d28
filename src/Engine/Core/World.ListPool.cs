namespace Dogfight.Engine;

// Lists lent out while callbacks may reenter the world (a disable call that deactivates another object),
// so steady frames reuse them instead of allocating.
public sealed partial class World
{
    // Enough lists, roomy enough, for the nesting a scene's play reaches, made with the world: the first plane to
    // fly again mid-round (its objects walked inside a deactivation) then finds them made.
    private const int PooledLists = 4;
    private const int PooledListCapacity = 64;

    private readonly Stack<List<GameObject>> objectListPool = Stocked<GameObject>();
    private readonly Stack<List<Component>> componentListPool = Stocked<Component>();

    private static Stack<List<T>> Stocked<T>()
    {
        var pool = new Stack<List<T>>(PooledLists);
        for (var i = 0; i < PooledLists; i++)
        {
            pool.Push(new List<T>(PooledListCapacity));
        }

        return pool;
    }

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
