namespace Dogfight.Engine;

// The objects and components of the world, and the lookups over them.
public sealed partial class World
{
    private readonly List<GameObject> objects = [];
    private readonly List<Component> components = [];

    // Each stage's own list, in the order the components were added, so no stage walks every component.
    private readonly List<Component> frameCalls = [];
    private readonly List<Component> physicsCalls = [];
    private readonly List<Component> afterFrameCalls = [];
    private readonly List<MeshRenderer> meshRenderers = [];
    private readonly List<Camera> cameras = [];
    private readonly List<UI.Canvas> canvases = [];
    private readonly Dictionary<Type, ComponentHooks> hooksByType = [];

    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Every live component in the order they were added, for lookups that must not allocate.</summary>
    internal List<Component> ComponentList => components;

    /// <summary>Every live mesh renderer, in the order they were added: what the renderer walks each frame.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    /// <summary>Every live camera, in the order they were added.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Every live canvas, in the order they were added.</summary>
    public IReadOnlyList<UI.Canvas> Canvases => canvases;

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

    private void Keep(Component c)
    {
        components.Add(c);
        var type = c.GetType();
        if (!hooksByType.TryGetValue(type, out var hooks))
        {
            hooks = ComponentHookReader.Read(type);
            hooksByType[type] = hooks;
        }

        if ((hooks & ComponentHooks.Frame) != 0)
        {
            frameCalls.Add(c);
        }

        if ((hooks & ComponentHooks.PhysicsStep) != 0)
        {
            physicsCalls.Add(c);
        }

        if ((hooks & ComponentHooks.AfterFrame) != 0)
        {
            afterFrameCalls.Add(c);
        }

        switch (c)
        {
            case MeshRenderer r:
                meshRenderers.Add(r);
                break;
            case Camera camera:
                cameras.Add(camera);
                break;
            case UI.Canvas canvas:
                canvases.Add(canvas);
                break;
        }
    }

    private void Forget(Component c)
    {
        components.Remove(c);
        var type = c.GetType();
        var hooks = hooksByType[type];
        if ((hooks & ComponentHooks.Frame) != 0)
        {
            frameCalls.Remove(c);
        }

        if ((hooks & ComponentHooks.PhysicsStep) != 0)
        {
            physicsCalls.Remove(c);
        }

        if ((hooks & ComponentHooks.AfterFrame) != 0)
        {
            afterFrameCalls.Remove(c);
        }

        switch (c)
        {
            case MeshRenderer r:
                meshRenderers.Remove(r);
                break;
            case Camera camera:
                cameras.Remove(camera);
                break;
            case UI.Canvas canvas:
                canvases.Remove(canvas);
                break;
        }
    }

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
