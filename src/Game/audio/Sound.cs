using System.Globalization;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The game's sound manager on the object "Sound": one looping music channel and one effect channel, clips
/// loaded by name from "Sound/". Effects are throttled: after one starts, requests are dropped until
/// <see cref="EFXTime"/> seconds of game time have passed.
/// </summary>
public sealed class Sound : Component
{
    private const string ClipFolder = "Sound/";

    private static readonly PerGame<Sound?> Cached = new();

    // The spacing between effects: fixed; the configured interval given to Init only holds effects back
    // right after Init (see Init).
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    private readonly float EFXTime = 0.35f;
#pragma warning restore IDE1006

    // Effects play many times a round; their paths are made once each, not at every play (scripts name effects
    // too, so the cache has a bound).
    private const int EffectPathsKept = 64;
    private readonly Dictionary<string, string> effectPaths = new(StringComparer.Ordinal);

    private SoundVolumes volumes = SoundVolumes.InMemory();
    private float musicVolume;
    private float effectVolume;
    private bool musicLowered;

    /// <summary>
    /// The cached manager, or the <see cref="Sound"/> on the object "Sound" when the cache is empty or destroyed;
    /// null when there is none, and then every request is ignored.
    /// </summary>
    public static Sound? Instance
    {
        get => FindCached(ref Cached.Value, "Sound");
        set => Cached.Value = value;
    }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>Master switch, set with the scene data. When false no sources are made and nothing plays.</summary>
    public bool isOpen { get; set; }
#pragma warning restore IDE1006

    /// <summary>Name of the resource folder; the play operations use the fixed "Sound/" prefix.</summary>
    public string ResourceDir { get; set; } = "Sound";

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The music channel (looping); null before <see cref="Init"/> or when closed.</summary>
    public AudioSource? m_bgSound { get; private set; }

    /// <summary>The effect channel; null before <see cref="Init"/> or when closed.</summary>
    public AudioSource? m_effectSound { get; private set; }
#pragma warning restore IDE1006

    /// <summary>
    /// The player's volume choice on this machine; it multiplies the volumes given to <see cref="Init"/>, so at
    /// full volume the channels play exactly at the configured values.
    /// </summary>
    public SoundVolumes Volumes
    {
        get => volumes;
        set
        {
            volumes.Changed -= ApplyVolumes;
            volumes = value;
            volumes.Changed += ApplyVolumes;
            ApplyVolumes();
        }
    }

    /// <summary>While set (the game is paused) the music plays at <see cref="LoweredMusicShare"/> of its volume.</summary>
    public bool MusicLowered
    {
        get => musicLowered;
        set
        {
            musicLowered = value;
            ApplyVolumes();
        }
    }

    /// <summary>Share of the music's volume left while it is lowered.</summary>
    public static float LoweredMusicShare => 0.3f;

    /// <summary>Effect countdown in game seconds; effect requests are dropped while it is above 0. Not clamped.</summary>
    public float EFXTimer { get; set; }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>
    /// Makes the object persistent (even when closed), then, when open, creates the two channels at the given
    /// volumes. The configured interval becomes the first countdown: effects are held back that long after Init,
    /// while the spacing between later effects stays the fixed 0.35 s.
    /// </summary>
    public void Init(float bgvalue, float efvalue, float EFXTime)
#pragma warning restore IDE1006
    {
        GameObject.KeepAcrossScenes();
        if (!isOpen)
        {
            Log.Info("Sound Inited (closed: no music or effects)");
            return;
        }

        // Init runs once per start; a second call reuses the channels instead of stacking more sources.
        if (!Alive(m_bgSound))
        {
            var music = GameObject.AddComponent<AudioSource>();
            music.PlayOnCreation = false;
            music.Loop = true;
            m_bgSound = music;
        }

        if (!Alive(m_effectSound))
        {
            m_effectSound = GameObject.AddComponent<AudioSource>();
        }

        musicVolume = bgvalue;
        effectVolume = efvalue;
        ApplyVolumes();

        // A configured "Infinity" would silence every effect for the whole run; no interval means no hold-back.
        EFXTimer = float.IsFinite(EFXTime) ? EFXTime : 0f;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Sound Inited: music volume {bgvalue}, effect volume {efvalue}, EFXTime {EFXTime}"));
    }

    /// <summary>Starts background music by clip name on the five platform kinds.</summary>
    public void PlayBg(string audioName)
    {
        if (IsKnownKind())
        {
            PlayBGNormal(audioName);
        }
    }

    /// <summary>Puts the clip on the music channel and plays it, unless that clip is already on it.</summary>
    public void PlayBGNormal(string audioName)
    {
        if (!isOpen || !Alive(m_bgSound))
        {
            return;
        }

        if ((m_bgSound!.Clip?.Name ?? string.Empty) == audioName)
        {
            return;
        }

        var clip = GameObject.World.Resources.LoadClip(ClipFolder + audioName);
        if (clip is null)
        {
            return;
        }

        m_bgSound.Clip = clip;
        m_bgSound.Play();
        Log.Info($"Sound: music {audioName} started");
    }

    /// <summary>A throttled effect request: dropped while the countdown runs, otherwise restarts it.</summary>
    public void PlayEffect(string audioName)
    {
        if (!isOpen || EFXTimer > 0)
        {
            return;
        }

        EFXTimer = EFXTime;
        if (IsKnownKind())
        {
            PlayEffectNormal(audioName);
        }
    }

    /// <summary>Plays the clip on the one effect channel, cutting off any effect still sounding.</summary>
    public void PlayEffectNormal(string audioName)
    {
        if (!Alive(m_effectSound))
        {
            return;
        }

        m_effectSound!.Stop();
        m_effectSound.Clip = GameObject.World.Resources.LoadClip(PathOf(audioName));
        m_effectSound.Play();
    }

    protected override void OnFrame()
    {
        if (isOpen && EFXTimer > 0)
        {
            EFXTimer -= GameObject.World.Time.DeltaTime;
        }
    }

    private string PathOf(string audioName)
    {
        if (!effectPaths.TryGetValue(audioName, out var path))
        {
            path = ClipFolder + audioName;
            if (effectPaths.Count < EffectPathsKept)
            {
                effectPaths[audioName] = path;
            }
        }

        return path;
    }

    protected override void OnCreate() => volumes.Changed += ApplyVolumes;

    protected override void OnDestroyed() => volumes.Changed -= ApplyVolumes;

    private void ApplyVolumes()
    {
        if (Alive(m_bgSound))
        {
            m_bgSound!.Volume = musicVolume * volumes.MusicFactor * (musicLowered ? LoweredMusicShare : 1f);
        }

        if (Alive(m_effectSound))
        {
            m_effectSound!.Volume = effectVolume * volumes.EffectsFactor;
        }
    }

    private static bool IsKnownKind() => PlatformKind.IsKnown(FrameInit.Instance.PlatformType);
}
