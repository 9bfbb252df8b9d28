namespace Dogfight.Engine;

/// <summary>A packaged text being loaded; waitable from a routine. <see cref="Text"/> is null when none was found.</summary>
public sealed class TextLoad(string path) : IWait
{
    public string Path { get; } = path;

    public bool IsDone { get; private set; }

    public string? Text { get; private set; }

    public bool KeepWaiting => !IsDone;

    public event Action<TextLoad>? Completed;

    internal void Complete(string? text)
    {
        Text = text;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
