namespace Dogfight.Engine;

/// <summary>Resumes the routine at the end of the current frame, after every after-frame call.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}
