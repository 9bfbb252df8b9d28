using System.Collections.Concurrent;

namespace Dogfight.Engine;

/// <summary>
/// The running game: its objects, clock, scenes, routines and services, stepped one frame at a time.
/// Frame order: posted callbacks and input, start calls, physics steps, per-frame calls, scene loads and routines,
/// after-frame calls, end of frame (end-of-frame routines, deferred destruction, input housekeeping).
/// </summary>
public sealed class World
{
    private const int MaxPhysicsStepsPerFrame = 8;
    private static World? current;

    private readonly List<GameObject> objects = [];
    private readonly List<Component> components = [];
    private readonly List<Component> buffer = [];
    private readonly List<Component> deferredCreation = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> startBuffer = [];
    private readonly List<GameObject> destroyObjects = [];
    private readonly List<Component> destroyComponents = [];
    private readonly List<Component> destroyComponentBuffer = [];
    private readonly List<GameObject> destroyObjectBuffer = [];
    private readonly List<Action> stageBuffer = [];

    // Lists lent out while callbacks may reenter the world (a disable call that deactivates another object),
    // so steady frames reuse them instead of allocating.
    private readonly Stack<List<GameObject>> objectListPool = new();
    private readonly Stack<List<Component>> componentListPool = new();
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly Dictionary<string, int> failureCounts = new(StringComparer.Ordinal);
    private readonly List<Action> inputStages = [];
    private readonly Action processScenes;
    private int buildDepth;
    private float physicsAccumulator;

    private World()
    {
        Time = new GameClock();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner();
        processScenes = Scenes.Process;
    }

    /// <summary>The world every object and accessor works in; created on first use.</summary>
    public static World Current => current ??= new World();

    public GameClock Time { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public ResourceStore Resources { get; set; } = new(ResourceStore.DefaultRoot());

    public Preferences Preferences { get; set; } = Preferences.InMemory();

    public WebClient Web { get; set; } = WebClient.Shared;

    public InputState Input { get; } = new();

    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();

    public Random Random { get; set; } = new(1);

    /// <summary>True once the application has begun to quit.</summary>
    public bool Quitting { get; private set; }

    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Every live component in the order they were added, for lookups that must not allocate.</summary>
    internal List<Component> ComponentList => components;

    /// <summary>
    /// Discards the current world and starts an empty one. The old world's objects are marked dead without their
    /// destruction calls, so every cached singleton finds its object afresh.
    /// </summary>
    public static World Reset()
    {
        if (current is not null)
        {
            current.Routines.StopAll();
            foreach (var c in current.components)
            {
                c.MoveTo(ComponentStage.Destroyed);
            }

            foreach (var o in current.objects)
            {
                o.IsAlive = false;
            }
        }

        current = new World();
        return current;
    }

    /// <summary>Queues work for the main thread; safe from any thread. It runs at the start of the next frame.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Adds a step that runs first in every frame (input modules).</summary>
    public void AddInputStage(Action stage) => inputStages.Add(stage);

    public void RemoveInputStage(Action stage) => inputStages.Remove(stage);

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

    /// <summary>Runs a builder with creation calls held back until every object it makes exists.</summary>
    public void Build(Action builder)
    {
        buildDepth++;
        try
        {
            builder();
        }
        catch (Exception ex)
        {
            Log.Error($"Building objects failed: {ex.Message}");
        }
        finally
        {
            buildDepth--;
        }

        if (buildDepth == 0 && deferredCreation.Count > 0)
        {
            var created = RentComponents();
            created.AddRange(deferredCreation);
            deferredCreation.Clear();
            foreach (var c in created)
            {
                Activate(c);
            }

            Return(created);
        }
    }

    /// <summary>Runs one frame of <paramref name="delta"/> real seconds.</summary>
    public void Step(float delta)
    {
        Time.Advance(delta);
        while (posted.TryDequeue(out var action))
        {
            Guard("posted callback", action);
        }

        stageBuffer.Clear();
        stageBuffer.AddRange(inputStages);
        foreach (var stage in stageBuffer)
        {
            Guard("input", stage);
        }

        stageBuffer.Clear();

        RunStarts();
        physicsAccumulator += Time.DeltaTime;
        var steps = 0;
        while (physicsAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0)
        {
            physicsAccumulator -= Time.FixedDeltaTime;
            if (++steps > MaxPhysicsStepsPerFrame)
            {
                physicsAccumulator = 0;
                break;
            }

            ForEachActive(static c => c.OnPhysicsStep());
        }

        ForEachStarted(static c => c.OnFrame());
        Guard("scene load", processScenes);
        Routines.Step(endOfFrame: false);
        ForEachStarted(static c => c.OnAfterFrame());
        Routines.Step(endOfFrame: true);
        FlushDestruction();
        Input.EndFrame();
    }

    /// <summary>Tells every component the application is quitting; accessors stop searching from here on.</summary>
    public void Quit()
    {
        if (Quitting)
        {
            return;
        }

        Quitting = true;
        buffer.Clear();
        buffer.AddRange(components);
        foreach (var c in buffer)
        {
            if (c.IsAlive)
            {
                Guard("quit", c, static c => c.OnQuit());
            }
        }
    }

    public void Destroy(GameObject target)
    {
        if (!target.IsAlive || target.PendingDestroy)
        {
            return;
        }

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
                    Guard("destroy", c, static c => c.OnDestroyed());
                }

                Retire(c);
            }

            o.IsAlive = false;
            objects.Remove(o);
        }

        Return(hierarchy);
        target.Transform.DetachFromParent();
    }

    internal void Register(GameObject o) => objects.Add(o);

    internal void OnComponentAdded(Component c)
    {
        components.Add(c);
        if (buildDepth > 0)
        {
            deferredCreation.Add(c);
        }
        else
        {
            Activate(c);
        }
    }

    internal void OnActivationChanged(GameObject root, bool active)
    {
        var hierarchy = RentObjects();
        var snapshot = RentComponents();
        Collect(root, hierarchy);
        foreach (var o in hierarchy)
        {
            if (active && !o.ActiveInHierarchy)
            {
                continue;
            }

            snapshot.Clear();
            snapshot.AddRange(o.ComponentList);
            foreach (var c in snapshot)
            {
                if (active)
                {
                    Activate(c);
                }
                else if (c.EnableCalled)
                {
                    CallDisable(c);
                    c.StopAllRoutines();
                }
            }
        }

        Return(snapshot);
        Return(hierarchy);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            Activate(c);
        }
        else
        {
            CallDisable(c);
        }
    }

    /// <summary>Removes every object that is not marked to survive scene loads.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var o in objects.ToArray())
        {
            if (o.IsAlive && o.Transform.Parent is null && !o.Persistent)
            {
                DestroyImmediate(o);
            }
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

    private void Activate(Component c)
    {
        if (!c.IsAlive || buildDepth > 0 && deferredCreation.Contains(c) || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (c.Stage == ComponentStage.New)
        {
            c.MoveTo(ComponentStage.Created);
            Guard("create", c, static c => c.OnCreate());
        }

        if (c.IsAlive && c.Enabled && !c.EnableCalled && c.GameObject.ActiveInHierarchy)
        {
            c.MoveTo(c.HasStarted ? ComponentStage.Running : ComponentStage.Enabled);
            Guard("enable", c, static c => c.OnEnable());
            if (!c.HasStarted && !pendingStart.Contains(c))
            {
                pendingStart.Add(c);
            }
        }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        startBuffer.Clear();
        startBuffer.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in startBuffer)
        {
            if (c.Stage != ComponentStage.Enabled || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.MoveTo(ComponentStage.Running);
            Guard("start", c, static c => c.OnStart());
        }
    }

    private void ForEachActive(Action<Component> call)
    {
        buffer.Clear();
        buffer.AddRange(components);
        foreach (var c in buffer)
        {
            if (c.HasStarted && c.IsActiveAndEnabled)
            {
                Guard("frame", c, call);
            }
        }
    }

    private void ForEachStarted(Action<Component> call) => ForEachActive(call);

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
                        Guard("destroy", c, static c => c.OnDestroyed());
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

    private void CallDisable(Component c)
    {
        if (!c.EnableCalled)
        {
            return;
        }

        c.MoveTo(c.HasStarted ? ComponentStage.Disabled : ComponentStage.Created);
        Guard("disable", c, static c => c.OnDisable());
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
        components.Remove(c);
        pendingStart.Remove(c);
    }

    private void Guard(string stage, Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Report(stage, c, ex);
        }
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

    private void Guard(string stage, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Report(stage, null, ex);
        }
    }

    // A failure that repeats every frame is logged once, then at each power of ten, so the log stays readable.
    private const int MaxFailureKeys = 1024;

    private void Report(string stage, Component? c, Exception ex)
    {
        var where = c is null ? stage : $"{c.GetType().Name} on '{(c.IsAlive ? c.Name : "destroyed")}' ({stage})";
        var key = where + "|" + ex.Message;

        // Messages can be a script's own (a new one each frame): the counts must not grow with play time.
        if (failureCounts.Count >= MaxFailureKeys && !failureCounts.ContainsKey(key))
        {
            failureCounts.Clear();
        }

        failureCounts.TryGetValue(key, out var count);
        failureCounts[key] = ++count;
        if (count == 1)
        {
            Log.Error($"{where} failed: {ex.GetType().Name}: {ex.Message}");
        }
        else if (IsPowerOfTen(count))
        {
            Log.Error($"{where} failed again ({count} times): {ex.Message}");
        }
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0)
        {
            n /= 10;
        }

        return n == 1;
    }
}
