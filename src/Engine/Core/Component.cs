using System.Collections;
using System.Diagnostics;

namespace Dogfight.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls, in this order:
/// creation, enable, start (before its first frame), then per frame physics steps, frame and after-frame calls;
/// disable and destruction when it goes. A scene's objects are all created before any of them starts.
/// <see cref="Stage"/> says how far it has come.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => Stage != ComponentStage.Destroyed;

    public ComponentStage Stage { get; private set; }

    /// <summary>True from the start call on: it is due frame calls whenever it is active and enabled.</summary>
    internal bool HasStarted => Stage is ComponentStage.Running or ComponentStage.Disabled;

    /// <summary>True while an enable call is in force, so a disable call is due when it goes off.</summary>
    internal bool EnableCalled => Stage is ComponentStage.Enabled or ComponentStage.Running;

    /// <summary>Queued for destruction at the end of this frame; it still gets this frame's calls.</summary>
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

    internal void MoveTo(ComponentStage next)
    {
        Debug.Assert(CanMove(Stage, next), $"{GetType().Name}: no move from {Stage} to {next}");
        Stage = next;
    }

    private static bool CanMove(ComponentStage from, ComponentStage to) => to switch
    {
        ComponentStage.Created => from is ComponentStage.New or ComponentStage.Enabled,
        ComponentStage.Enabled => from is ComponentStage.Created,
        ComponentStage.Running => from is ComponentStage.Enabled or ComponentStage.Disabled,
        ComponentStage.Disabled => from is ComponentStage.Running,
        ComponentStage.Destroyed => from is not ComponentStage.Destroyed,
        _ => false,
    };

    /// <summary>
    /// Once, when it is first on an active object (when attached, or when its object becomes active); in a build,
    /// once every object of the build exists.
    /// </summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>
    /// Each time it starts getting calls: after creation, and again after every disable when it is switched back on.
    /// </summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, at the start of the first frame after its first enable call, before that frame's physics steps.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Once per frame, after the physics steps and before routines, while it is active and enabled.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Once per fixed physics step (none or several a frame), before the frame calls.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Once per frame, after routines and every frame call.</summary>
    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>When it stops getting calls: disabled, its object deactivated, or before its destruction call.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>
    /// Once, at the end of the frame it was destroyed in (at once for an immediate destroy), if it was ever created.
    /// </summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Once, when the application begins to quit, on every live component.</summary>
    protected internal virtual void OnQuit()
    {
    }
}
