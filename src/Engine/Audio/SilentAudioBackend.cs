namespace Dogfight.Engine;

/// <summary>Makes no sound; records what was played so tests and headless runs can see it.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<string> played = [];
    private readonly Dictionary<AudioSource, double> playingUntil = [];

    public bool Audible => false;

    /// <summary>Names of the clips played, in order.</summary>
    public IReadOnlyList<string> Played => played;

    public void Play(AudioSource source)
    {
        if (source.Clip is null)
        {
            return;
        }

        played.Add(source.Clip.Name);
        playingUntil[source] = source.Loop ? double.PositiveInfinity : World.Current.Time.UnscaledTime + source.Clip.Length;
    }

    public void Stop(AudioSource source) => playingUntil.Remove(source);

    public void Pause(AudioSource source) => playingUntil.Remove(source);

    public bool IsPlaying(AudioSource source) =>
        playingUntil.TryGetValue(source, out var until) && World.Current.Time.UnscaledTime < until;

    public void Refresh(AudioSource source)
    {
    }

    public void Update()
    {
    }
}
