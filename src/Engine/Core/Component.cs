using System.Collections;

namespace Dogfight.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls, in this order:
/// creation, enable, start (before its first frame), then per frame physics steps, frame and after-frame calls;
/// disable and destruction when it goes. A scene's objects are all created before any of them starts.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool EnableCalled { get; set; }

    internal bool PendingDestroy { get; set; }

    internal List<Routine>? Routines { get; set; }

    /// <summary>True when it gets frame calls: enabled, alive and its object active.</summary>
    public bool IsActiveAndEnabled => IsAlive && enabled && gameObject is not null && gameObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            GameObject.World.OnEnabledChanged(this);
        }
    }

    public static bool Alive(Component? component) => component is not null && component.IsAlive;

    /// <summary>
    /// A manager's cached component: looked up on the named object again while the cache is empty or destroyed
    /// (a reset world counts as destroyed); null when there is none.
    /// </summary>
    protected static T? FindCached<T>(ref T? cache, string objectName)
        where T : Component
    {
        if (cache is null || !cache.IsAlive)
        {
            cache = World.Current.Find(objectName)?.GetComponent<T>();
        }

        return cache;
    }

    /// <summary>As <see cref="FindCached{T}"/>, failing with a message naming the object when there is none.</summary>
    protected static T FindRequired<T>(ref T? cache, string objectName)
        where T : Component =>
        FindCached(ref cache, objectName) ?? throw new InvalidOperationException($"No {typeof(T).Name} on \"{objectName}\".");

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a resumable routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.World.Routines.Start(this, routine);

    public void StopAllRoutines()
    {
        if (Routines is null)
        {
            return;
        }

        // Each stop removes its routine from the list; going backwards needs no copy.
        for (var i = Routines.Count - 1; i >= 0; i--)
        {
            if (i < Routines.Count)
            {
                Routines[i].Stop();
            }
        }
    }

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => GameObject.World.Destroy(this);

    internal void Bind(GameObject owner) => gameObject = owner;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnAfterFrame()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnQuit()
    {
    }
}
