namespace Dogfight.Engine;

/// <summary>Where audio sources play: a real device in the window, or a silent recorder.</summary>
public interface IAudioBackend
{
    /// <summary>False for a backend that makes no sound.</summary>
    bool Audible { get; }

    void Play(AudioSource source);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Called when a source's volume or loop flag changes, and when the listener mutes or unmutes.</summary>
    void Refresh(AudioSource source);

    /// <summary>Called once per drawn frame to keep streams fed.</summary>
    void Update();
}
