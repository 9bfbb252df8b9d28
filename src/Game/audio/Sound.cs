using System.Globalization;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The game's sound manager on the object "Sound": one looping music channel and one effect channel, clips
/// loaded by name from "Sound/". Effects are throttled: after one starts, requests of the same or a lower rank are
/// dropped until the effect interval (the configured "EFXTime") has passed in game time, and while an effect still
/// sounds, requests of a lower rank are dropped too.
/// </summary>
public sealed class Sound : Component
{
    private const string ClipFolder = "Sound/";

    private static readonly PerGame<Sound?> Cached = new();

    // The spacing between effects; Init sets it from the configuration.
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    private float EFXTime = 0.35f;
#pragma warning restore IDE1006

    // Effects play many times a round; their paths are made once each, not at every play (scripts name effects
    // too, so the cache has a bound).
    private const int EffectPathsKept = 64;
    private readonly Dictionary<string, string> effectPaths = new(StringComparer.Ordinal);

    private SoundVolumes volumes = SoundVolumes.InMemory();
    private float musicVolume;
    private float effectVolume;
    private bool musicLowered;
    private int countdownRank;
    private int soundingRank;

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
    /// volumes. The configured interval is the spacing between effects from now on, and also the first countdown:
    /// effects are held back that long after Init.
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

        // A configured "Infinity" would silence every effect for the whole run: such a value keeps the spacing made
        // with the manager and holds nothing back.
        var usable = float.IsFinite(EFXTime) && EFXTime >= 0f;
        EFXTimer = usable ? EFXTime : 0f;
        this.EFXTime = usable ? EFXTime : this.EFXTime;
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

    /// <summary>
    /// A throttled effect request: dropped while an effect of a higher rank still sounds, or while the countdown
    /// started by one of the same or a higher rank runs; otherwise it restarts the countdown and plays.
    /// </summary>
    public void PlayEffect(string audioName)
    {
        if (!isOpen)
        {
            return;
        }

        var rank = RankOf(audioName);
        if ((rank < soundingRank && Alive(m_effectSound) && m_effectSound!.IsPlaying) || (EFXTimer > 0 && rank <= countdownRank))
        {
            return;
        }

        EFXTimer = EFXTime;
        countdownRank = rank;
        if (IsKnownKind())
        {
            PlayEffectNormal(audioName);
        }
    }

    /// <summary>Reads an effect's clip now (a scene calls it as it loads), so its first playing reads no file in play.</summary>
    public void Preload(string audioName) => GameObject.World.Resources.LoadClip(PathOf(audioName));

    /// <summary>Plays the clip on the one effect channel, cutting off any effect still sounding.</summary>
    public void PlayEffectNormal(string audioName)
    {
        if (!Alive(m_effectSound))
        {
            return;
        }

        soundingRank = RankOf(audioName);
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

    // The one channel is shared by rank: a plane blowing up is not cut short by the gunfire around it, and being
    // hit is heard over the player's own guns. Every other effect has rank 0.
    private static int RankOf(string audioName) => audioName switch
    {
        "Explosion" => 2,
        "Hurt" => 1,
        _ => 0,
    };

    private static bool IsKnownKind() => PlatformKind.IsKnown(FrameInit.Instance.PlatformType);
}
