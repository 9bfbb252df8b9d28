using System.Collections.Concurrent;

namespace Dogfight.Engine;

/// <summary>
/// The running game: its objects, clock, scenes, routines and services, stepped one frame at a time.
/// Frame order: posted callbacks and input, start calls, physics steps, per-frame calls, scene loads and routines,
/// after-frame calls, end of frame (end-of-frame routines, the start calls of a scene loaded in this frame,
/// deferred destruction, input housekeeping).
/// The class is split by concern: World.Registry (objects and lookups), World.Activation (creation, enable and
/// disable calls), World.Starts, World.Physics (the fixed-step accumulator), World.Destruction (deferred and
/// immediate), World.ListPool and World.Failures (the one failure log of every stage).
/// </summary>
public sealed partial class World
{
    private readonly List<Component> buffer = [];
    private readonly List<Action> stageBuffer = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly object postedSignal = new();
    private readonly List<Action> inputStages = [];
    private readonly Action processScenes;

    private WebClient? web;

    private World(LogListeners logListeners)
    {
        LogListeners = logListeners;
        Time = new GameClock();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        processScenes = Scenes.Process;
    }

    /// <summary>
    /// The world of the static lookups and of objects made without a parent: the one this thread or async flow
    /// runs, created on first use. Inside the engine, objects, components and routines use the world they belong to.
    /// </summary>
    public static World Current => Ambient.Value ??= new World(new LogListeners());

    public GameClock Time { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public ResourceStore Resources { get; set; } = new(ResourceStore.DefaultRoot());

    public Preferences Preferences { get; set; } = Preferences.InMemory();

    /// <summary>The folder this game's stores keep their files in; null when nothing is stored (they hold their values in memory).</summary>
    public string? DataDirectory { get; set; }

    /// <summary>
    /// The game's web transfers: a client with the default limits unless the game sets its own. The world owns it and
    /// disposes it when the game ends.
    /// </summary>
    public WebClient Web
    {
        get => web ??= new WebClient(WebClient.DefaultTimeout, WebClient.DefaultBodyCap);
        set => web = value;
    }

    public InputState Input { get; } = new();

    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();

    public Random Random { get; set; } = new(1);

    /// <summary>True once the game has ended (<see cref="End"/>).</summary>
    public bool Ended { get; private set; }

    /// <summary>True once the application has begun to quit.</summary>
    public bool Quitting { get; private set; }

    /// <summary>The log's listeners of this game (see <see cref="Log.Subscribe"/>).</summary>
    internal LogListeners LogListeners { get; }

    /// <summary>
    /// Ends this flow's current world and makes an empty one current: a new game, with nothing of the old one's
    /// objects or per-game values. The log's listeners carry over, as a restarted game writes to the same log.
    /// </summary>
    public static World Reset()
    {
        var old = Ambient.Value;
        old?.End();
        var world = new World(old?.LogListeners ?? new LogListeners());
        Ambient.Value = world;
        return world;
    }

    /// <summary>
    /// Ends the game: its routines stop, its objects are marked dead without their destruction calls, and its
    /// per-game values are released (script machines closed). Nothing of it runs again.
    /// </summary>
    public void End()
    {
        if (Ended)
        {
            return;
        }

        Ended = true;
        Routines.StopAll();
        foreach (var c in components)
        {
            c.MoveTo(ComponentStage.Destroyed);
        }

        foreach (var o in objects)
        {
            o.IsAlive = false;
        }

        DisposeSlots();
        web?.Dispose();
    }

    /// <summary>Queues work for the main thread; safe from any thread. It runs at the start of the next frame.</summary>
    public void Post(Action action)
    {
        posted.Enqueue(action);
        lock (postedSignal)
        {
            Monitor.PulseAll(postedSignal);
        }
    }

    /// <summary>
    /// Blocks until work is posted (or some already waits) or the time is up; true when work waits. The window's
    /// loading steps wait here, so an answer from the network is taken as soon as it comes, not at the next tick.
    /// </summary>
    public bool WaitForPosted(TimeSpan timeout)
    {
        lock (postedSignal)
        {
            return !posted.IsEmpty || Monitor.Wait(postedSignal, timeout);
        }
    }

    /// <summary>Adds a step that runs first in every frame (input modules).</summary>
    public void AddInputStage(Action stage) => inputStages.Add(stage);

    public void RemoveInputStage(Action stage) => inputStages.Remove(stage);

    /// <summary>Runs one frame of <paramref name="delta"/> real seconds.</summary>
    public void Step(float delta)
    {
        MakeCurrent();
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
        RunPhysicsSteps();
        ForEachActive(frameCalls, "frame", static c => c.OnFrame());
        Guard("scene load", processScenes);
        Routines.Step(endOfFrame: false);
        ForEachActive(afterFrameCalls, "after frame", static c => c.OnAfterFrame());
        Routines.Step(endOfFrame: true);
        if (Scenes.LoadedInFrame == Time.FrameCount)
        {
            RunSceneStarts();
            SizeFrameBuffers();
        }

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

        MakeCurrent();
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

    // The frame's scratch lists take the new scene's components and routines now, in its load, rather than growing
    // in its first frames of play.
    private void SizeFrameBuffers()
    {
        buffer.EnsureCapacity(components.Count);
        startBuffer.EnsureCapacity(components.Count);
        Routines.SizeSnapshot();
    }

    private void ForEachActive(List<Component> stageComponents, string stage, Action<Component> call)
    {
        buffer.Clear();
        buffer.AddRange(stageComponents);
        foreach (var c in buffer)
        {
            if (c.HasStarted && c.IsActiveAndEnabled)
            {
                Guard(stage, c, call);
            }
        }
    }
}
