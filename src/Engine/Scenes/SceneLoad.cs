namespace Dogfight.Engine;

/// <summary>
/// An asynchronous scene load; <see cref="Completed"/> is raised on the main thread once the new scene is current.
/// Each scene has one, used again by its next load once this one is done (so moving between screens makes no
/// garbage): a load held past its completion tells of its scene's latest load.
/// </summary>
public sealed class SceneLoad : IWait
{
    // Made with its scene's registration; done until a load is asked for.
    internal SceneLoad(string sceneName)
    {
        SceneName = sceneName;
        IsDone = true;
    }

    internal int RequestedInFrame { get; private set; }

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public bool KeepWaiting => !IsDone;

    public event Action<SceneLoad>? Completed;

    /// <summary>Starts a new load of the scene: not done, with none of the last load's listeners.</summary>
    internal void Begin(int requestedInFrame)
    {
        RequestedInFrame = requestedInFrame;
        IsDone = false;
        Completed = null;
    }

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
