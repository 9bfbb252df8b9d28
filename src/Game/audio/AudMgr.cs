using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>A minimal music player for one audio source, for controls wired up in the scene data.</summary>
public sealed class AudMgr : Component
{
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The source the controls act on; may be absent, and then they do nothing.</summary>
    public AudioSource? music { get; set; }

    /// <summary>Clips held with the scene data; the controls do not read them.</summary>
    public List<AudioClip> audioClips { get; set; } = [];

    /// <summary>Held with the scene data; the controls do not read it.</summary>
    public AudioClip? bgm { get; set; }

    public void playMusic() => Live()?.Play();

    public void stopMusic() => Live()?.Stop();

    public void pauseMusic() => Live()?.Pause();

    public void setMusicVolume(float volume)
#pragma warning restore IDE1006
    {
        if (Live() is { } source)
        {
            source.Volume = volume;
        }
    }

    private AudioSource? Live() => Alive(music) ? music : null;
}
