namespace Dogfight.Engine;

/// <summary>An asynchronous scene load; <see cref="Completed"/> is raised on the main thread once the new scene is current.</summary>
public sealed class SceneLoad : IWait
{
    internal SceneLoad(string sceneName, int requestedInFrame)
    {
        SceneName = sceneName;
        RequestedInFrame = requestedInFrame;
    }

    internal int RequestedInFrame { get; }

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public bool KeepWaiting => !IsDone;

    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
