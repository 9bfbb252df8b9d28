namespace Dogfight.Engine;

/// <summary>A named thing in the world: a transform and a list of components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>Makes an object in its parent's world, or without a parent in the current world.</summary>
    public GameObject(string name, Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        World = parent?.GameObject.World ?? World.Current;
        if (parent is not null)
        {
            Transform.SetParent(parent);
        }

        World.Register(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public World World { get; }

    /// <summary>False once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsAlive { get; internal set; } = true;

    internal bool PendingDestroy { get; set; }

    /// <summary>True for objects that survive scene loads.</summary>
    public bool Persistent { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => IsAlive && activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    internal List<Component> ComponentList => components;

    public IReadOnlyList<Component> Components => components;

    public static GameObject? Find(string name) => World.Current.Find(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>Marks the object (the root of its hierarchy) to survive scene loads.</summary>
    public void KeepAcrossScenes()
    {
        var root = Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.GameObject.Persistent = true;
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Component component)
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>First live component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || !IsAlive)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            World.OnActivationChanged(this, isActive);
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    public override string ToString() => Name;

    private void Attach(Component component)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        component.Bind(this);
        components.Add(component);
        World.OnComponentAdded(component);
    }
}
