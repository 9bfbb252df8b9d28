namespace Dogfight.Engine;

// The objects and components of the world, and the lookups over them.
public sealed partial class World
{
    private readonly List<GameObject> objects = [];
    private readonly List<Component> components = [];

    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Every live component in the order they were added, for lookups that must not allocate.</summary>
    internal List<Component> ComponentList => components;

    public GameObject? Find(string name)
    {
        foreach (var o in objects)
        {
            if (o.IsAlive && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
        {
            if (o.IsAlive && o.Tag == tag && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Live components of a type, active ones only unless asked.</summary>
    public IEnumerable<T> FindComponents<T>(bool includeInactive = false)
        where T : class =>
        components.Where(c => c.IsAlive && (includeInactive || c.IsActiveAndEnabled)).OfType<T>().ToArray();

    public T? FindComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsActiveAndEnabled)
            {
                return t;
            }
        }

        return null;
    }

    internal void Register(GameObject o) => objects.Add(o);

    private static void Collect(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).GameObject, into);
        }
    }
}
