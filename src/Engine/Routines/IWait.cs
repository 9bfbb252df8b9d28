namespace Dogfight.Engine;

/// <summary>Something a routine can wait on; it resumes on the first frame this says false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
