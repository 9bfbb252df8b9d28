namespace Dogfight.Engine;

/// <summary>
/// Makes no sound; keeps the names of the last <see cref="HistoryLength"/> clips played so tests and headless runs
/// can see them. Nothing it holds grows with play time.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public const int HistoryLength = 256;

    private readonly string[] history = new string[HistoryLength];
    private readonly Dictionary<AudioSource, double> playingUntil = [];
    private long playedCount;

    public bool Audible => false;

    /// <summary>Names of the clips played, oldest first: the last <see cref="HistoryLength"/> of them.</summary>
    public IReadOnlyList<string> Played
    {
        get
        {
            var count = (int)Math.Min(playedCount, HistoryLength);
            var first = playedCount - count;
            var names = new string[count];
            for (var i = 0; i < count; i++)
            {
                names[i] = history[(first + i) % HistoryLength];
            }

            return names;
        }
    }

    /// <summary>Sources the backend still counts as playing; finished ones are forgotten each update.</summary>
    public int Tracked => playingUntil.Count;

    public void Play(AudioSource source)
    {
        if (source.Clip is null)
        {
            return;
        }

        history[playedCount % HistoryLength] = source.Clip.Name;
        playedCount++;
        playingUntil[source] = source.Loop ? double.PositiveInfinity : source.GameObject.World.Time.UnscaledTime + source.Clip.Length;
    }

    public void Stop(AudioSource source) => playingUntil.Remove(source);

    public void Pause(AudioSource source) => playingUntil.Remove(source);

    public bool IsPlaying(AudioSource source) =>
        playingUntil.TryGetValue(source, out var until) && source.GameObject.World.Time.UnscaledTime < until;

    public void Refresh(AudioSource source)
    {
    }

    // Sources of scenes gone by would otherwise stay here for the run.
    public void Update()
    {
        if (playingUntil.Count == 0)
        {
            return;
        }

        foreach (var (source, until) in playingUntil)
        {
            if (!source.IsAlive || until <= source.GameObject.World.Time.UnscaledTime)
            {
                playingUntil.Remove(source);
            }
        }
    }
}
