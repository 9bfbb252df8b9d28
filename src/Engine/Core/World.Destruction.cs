namespace Dogfight.Engine;

// Destruction: queued to the end of the frame, or at once, with the disable and destruction calls.
public sealed partial class World
{
    // Room for a frame's worth of removals up front, so the first panel taken down mid-scene makes no garbage.
    private const int DestroyListCapacity = 16;

    // Made with the type, not on the first object taken down mid-scene.
    private static readonly Action<Component> CallDestroyed = static c => c.OnDestroyed();

    private readonly List<GameObject> destroyObjects = new(DestroyListCapacity);
    private readonly List<Component> destroyComponents = new(DestroyListCapacity);
    private readonly List<Component> destroyComponentBuffer = new(DestroyListCapacity);
    private readonly List<GameObject> destroyObjectBuffer = new(DestroyListCapacity);

    public void Destroy(GameObject target)
    {
        if (!target.IsAlive || target.PendingDestroy)
        {
            return;
        }

        // The mark keeps a second request in the same frame from queueing the target twice.
        target.PendingDestroy = true;
        destroyObjects.Add(target);
    }

    public void Destroy(Component target)
    {
        if (!target.IsAlive || target.PendingDestroy)
        {
            return;
        }

        target.PendingDestroy = true;
        destroyComponents.Add(target);
    }

    /// <summary>Destroys an object and its children now, with their disable and destruction calls.</summary>
    public void DestroyImmediate(GameObject target)
    {
        if (!target.IsAlive)
        {
            return;
        }

        var hierarchy = RentObjects();
        Collect(target, hierarchy);
        foreach (var o in hierarchy)
        {
            foreach (var c in o.ComponentList)
            {
                CallDisable(c);
            }
        }

        foreach (var o in hierarchy)
        {
            foreach (var c in o.ComponentList)
            {
                // A disable call above may have destroyed it already.
                if (!c.IsAlive)
                {
                    continue;
                }

                if (c.Stage != ComponentStage.New)
                {
                    Guard("destroy", c, CallDestroyed);
                }

                Retire(c);
            }

            o.IsAlive = false;
            objects.Remove(o);
        }

        Return(hierarchy);
        target.Transform.DetachFromParent();
    }

    /// <summary>Removes every object that is not marked to survive scene loads.</summary>
    internal void DestroySceneObjects()
    {
        // DestroyImmediate removes entries from objects, so the loop walks a copy. Only roots are
        // tested: a child goes or stays with its root, whatever its own Persistent says.
        foreach (var o in objects.ToArray())
        {
            if (o.IsAlive && o.Transform.Parent is null && !o.Persistent)
            {
                DestroyImmediate(o);
            }
        }
    }

    private void FlushDestruction()
    {
        if (destroyComponents.Count > 0)
        {
            var list = destroyComponentBuffer;
            list.AddRange(destroyComponents);
            destroyComponents.Clear();
            foreach (var c in list)
            {
                if (!c.IsAlive)
                {
                    continue;
                }

                CallDisable(c);
                if (c.IsAlive)
                {
                    if (c.Stage != ComponentStage.New)
                    {
                        Guard("destroy", c, CallDestroyed);
                    }

                    Retire(c);
                }

                c.GameObject.ComponentList.Remove(c);
            }

            list.Clear();
        }

        if (destroyObjects.Count > 0)
        {
            var list = destroyObjectBuffer;
            list.AddRange(destroyObjects);
            destroyObjects.Clear();
            foreach (var o in list)
            {
                DestroyImmediate(o);
            }

            list.Clear();
        }
    }

    // Idempotent: a destruction call may already have destroyed the component's object.
    private void Retire(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }

        c.MoveTo(ComponentStage.Destroyed);
        c.StopAllRoutines();
        Forget(c);
        pendingStart.Remove(c);
    }
}
