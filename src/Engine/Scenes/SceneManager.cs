namespace Dogfight.Engine;

/// <summary>Scene builders by name, and loads that replace the current scene on a later frame.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneLoad> loads = new(StringComparer.Ordinal);
    private readonly Queue<SceneLoad> pending = new(4);
    private readonly World world;

    internal SceneManager(World world)
    {
        this.world = world;
    }

    public string CurrentSceneName { get; private set; } = string.Empty;

    /// <summary>The frame the last load during a step was built in (-1 before any).</summary>
    internal int LoadedInFrame { get; private set; } = -1;

    public event Action<string>? SceneLoaded;

    public IEnumerable<string> Names => builders.Keys;

    public void Register(string name, Action builder)
    {
        builders[name] = builder;
        loads.TryAdd(name, new SceneLoad(name));
    }

    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>Builds a scene at once, replacing nothing; used for the first scene.</summary>
    public void LoadNow(string name)
    {
        var builder = Lookup(name);
        CurrentSceneName = name;
        world.Build(builder);
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Starts replacing the current scene; it completes on a later frame.</summary>
    public SceneLoad LoadAsync(string name)
    {
        Lookup(name);
        if (!loads[name].IsDone)
        {
            // Asked for again before the last load of the scene landed: that one keeps its object.
            loads[name] = new SceneLoad(name);
        }

        var load = loads[name];
        load.Begin(world.Time.FrameCount);
        pending.Enqueue(load);
        return load;
    }

    internal void Process()
    {
        // A load asked for during this frame waits for the next one, as a real load never lands in its own frame.
        if (pending.Count == 0 || pending.Peek().RequestedInFrame >= world.Time.FrameCount)
        {
            return;
        }

        var load = pending.Dequeue();
        world.DestroySceneObjects();
        CurrentSceneName = load.SceneName;
        LoadedInFrame = world.Time.FrameCount;
        world.Build(builders[load.SceneName]);
        SceneLoaded?.Invoke(load.SceneName);
        load.Complete();
    }

    private Action Lookup(string name) =>
        builders.TryGetValue(name, out var builder)
            ? builder
            : throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
}
