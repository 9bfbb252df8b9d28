using Dogfight.Engine;
using Raylib_cs;

namespace Dogfight.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through raylib's audio device. Looping sources are streamed so the music
/// loops without a gap; one-shots play from clip data loaded once and shared through per-source aliases.
/// Volumes follow each source's effective volume, which is 0 while the listener is switched off.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<string, Sound?> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, RaylibVoice> voices = [];
    private readonly List<AudioSource> gone = [];
    private readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);
    private bool disposed;

    private RaylibAudioBackend()
    {
    }

    public bool Audible => true;

    /// <summary>
    /// The backend for this run: raylib's device in the window, or the silent recorder when headless or when no
    /// device can be opened. Either way the log says once that the game runs silent.
    /// </summary>
    public static IAudioBackend Open(bool headless)
    {
        if (headless)
        {
            Log.Info("Audio: headless run, the game runs silent");
            return new SilentAudioBackend();
        }

        // Raylib's own warning would only repeat the game's, on standard output.
        SoundLibraryNoise.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("Audio: no audio device, the game runs silent");
            return new SilentAudioBackend();
        }

        return new RaylibAudioBackend();
    }

    public void Play(AudioSource source)
    {
        var voice = VoiceFor(source);
        if (voice is null)
        {
            return;
        }

        voice.Apply(source.EffectiveVolume, source.Loop);
        voice.Play();
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            voice.Stop();
        }
    }

    public void Pause(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            voice.Pause();
        }
    }

    public bool IsPlaying(AudioSource source) => voices.TryGetValue(source, out var voice) && voice.IsPlaying;

    public void Refresh(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            voice.Apply(source.EffectiveVolume, source.Loop);
        }
    }

    public void Update()
    {
        foreach (var (source, voice) in voices)
        {
            if (source.IsAlive)
            {
                voice.Feed();
            }
            else
            {
                gone.Add(source);
            }
        }

        foreach (var source in gone)
        {
            voices.Remove(source, out var voice);
            voice?.Release();
        }

        gone.Clear();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var voice in voices.Values)
        {
            voice.Release();
        }

        voices.Clear();
        foreach (var sound in loaded.Values)
        {
            if (sound is { } s)
            {
                Raylib.UnloadSound(s);
            }
        }

        loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    // A source keeps its voice while it plays the same clip the same way; a new clip or loop mode replaces it.
    private RaylibVoice? VoiceFor(AudioSource source)
    {
        var path = source.Clip?.FilePath;
        if (path is null)
        {
            return null;
        }

        if (voices.TryGetValue(source, out var voice))
        {
            if (voice.Path == path && voice.Streamed == source.Loop)
            {
                return voice;
            }

            voice.Release();
            voices.Remove(source);
        }

        voice = source.Loop ? RaylibVoice.Stream(path) : AliasOf(path);
        if (voice is null)
        {
            ReportFailure(path);
            return null;
        }

        voices[source] = voice;
        return voice;
    }

    private RaylibVoice? AliasOf(string path)
    {
        if (!loaded.TryGetValue(path, out var sound))
        {
            var s = Raylib.LoadSound(path);
            sound = Raylib.IsSoundValid(s) ? s : null;
            loaded[path] = sound;
        }

        return sound is { } valid ? RaylibVoice.Alias(path, valid) : null;
    }

    private void ReportFailure(string path)
    {
        if (reportedFailures.Add(path))
        {
            Log.Warning($"Audio: could not load {Path.GetFileName(path)}; it stays silent");
        }
    }
}
