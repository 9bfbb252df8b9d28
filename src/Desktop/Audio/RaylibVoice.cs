using Raylib_cs;

namespace Dogfight.Desktop.Audio;

/// <summary>What one audio source holds on the device: a music stream for looping clips, a sound alias for one-shots.</summary>
internal sealed class RaylibVoice
{
    private Music music;
    private readonly Sound sound;

    private RaylibVoice(string path, Music music, Sound sound, bool streamed)
    {
        Path = path;
        this.music = music;
        this.sound = sound;
        Streamed = streamed;
    }

    public string Path { get; }

    /// <summary>True for a music stream (gapless loop), false for a sound played from memory.</summary>
    public bool Streamed { get; }

    public bool Paused { get; private set; }

    public bool IsPlaying => Streamed ? Raylib.IsMusicStreamPlaying(music) : Raylib.IsSoundPlaying(sound);

    public static RaylibVoice? Stream(string path)
    {
        var music = Raylib.LoadMusicStream(path);
        return Raylib.IsMusicValid(music) ? new RaylibVoice(path, music, default, streamed: true) : null;
    }

    public static RaylibVoice Alias(string path, Sound loaded) =>
        new(path, default, Raylib.LoadSoundAlias(loaded), streamed: false);

    public void Apply(float volume, bool loop)
    {
        if (Streamed)
        {
            music.Looping = loop;
            Raylib.SetMusicVolume(music, volume);
        }
        else
        {
            Raylib.SetSoundVolume(sound, volume);
        }
    }

    /// <summary>Starts from the beginning, or carries on where a pause left it.</summary>
    public void Play()
    {
        if (Streamed)
        {
            if (Paused)
            {
                Raylib.ResumeMusicStream(music);
            }
            else
            {
                Raylib.StopMusicStream(music);
                Raylib.PlayMusicStream(music);
            }
        }
        else if (Paused)
        {
            Raylib.ResumeSound(sound);
        }
        else
        {
            Raylib.PlaySound(sound);
        }

        Paused = false;
    }

    public void Stop()
    {
        Paused = false;
        if (Streamed)
        {
            Raylib.StopMusicStream(music);
        }
        else
        {
            Raylib.StopSound(sound);
        }
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }

        Paused = true;
        if (Streamed)
        {
            Raylib.PauseMusicStream(music);
        }
        else
        {
            Raylib.PauseSound(sound);
        }
    }

    /// <summary>Feeds the stream; raylib needs this every frame or the music stutters.</summary>
    public void Feed()
    {
        if (Streamed)
        {
            Raylib.UpdateMusicStream(music);
        }
    }

    public void Release()
    {
        Stop();
        if (Streamed)
        {
            Raylib.UnloadMusicStream(music);
        }
        else
        {
            Raylib.UnloadSoundAlias(sound);
        }
    }
}
