/*
 * Holds one sound's settings and leaves playback, and the record of what is playing, to the
 * world's audio backend; volume and loop changes reach it through Refresh.
 */
namespace Dogfight.Engine;

/// <summary>Plays one clip at a time through the world's audio backend.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private bool loop;

    /// <summary>
    /// Setting this does not notify the backend, unlike volume and loop.
    /// </summary>
    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            // Out-of-range values are pulled in, so 1.5 is stored as 1.
            volume = Math.Clamp(value, 0f, 1f);
            Backend.Refresh(this);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            Backend.Refresh(this);
        }
    }

    public bool PlayOnCreation { get; set; }

    public bool IsPlaying => IsAlive && Backend.IsPlaying(this);

    private IAudioBackend Backend => GameObject.World.Audio;

    public void Play()
    {
        if (IsAlive && Clip is not null)
        {
            Backend.Play(this);
        }
    }

    public void Stop() => Backend.Stop(this);

    public void Pause() => Backend.Pause(this);

    /// <summary>Volume after the listener: 0 while no enabled listener is live.</summary>
    public float EffectiveVolume => AudioListener.MutedIn(GameObject.World) ? 0f : volume;

    protected internal override void OnEnable()
    {
        // Re-enabling replays a clip that has ended, but does not restart one still playing.
        if (PlayOnCreation && !IsPlaying)
        {
            Play();
        }
    }

    /// <summary>
    /// Otherwise a looping clip could outlive its source.
    /// </summary>
    protected internal override void OnDestroyed() => Backend.Stop(this);
}
