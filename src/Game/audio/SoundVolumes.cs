using System.Globalization;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The player's own volume choice, kept on this machine: music and effect multipliers (0 to 1) and a mute. They
/// scale the tuning document's volumes, so the document still sets the mix and the player only turns it down.
/// </summary>
public sealed class SoundVolumes
{
    public const string FileName = "volume.json";

    private float music = 1f;
    private float effects = 1f;
    private bool muted;
    private bool unsaved;

    private SoundVolumes(string? path)
    {
        FilePath = path;
    }

    /// <summary>Null when the choice lives in memory only.</summary>
    public string? FilePath { get; }

    public float Music
    {
        get => music;
        set => Change(ref music, Clamp(value));
    }

    public float Effects
    {
        get => effects;
        set => Change(ref effects, Clamp(value));
    }

    public bool Muted
    {
        get => muted;
        set
        {
            if (muted != value)
            {
                muted = value;
                unsaved = true;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>The factor the music channel's volume is multiplied by.</summary>
    public float MusicFactor => muted ? 0f : music;

    public float EffectsFactor => muted ? 0f : effects;

    /// <summary>Raised after any of the three values changed.</summary>
    public event Action? Changed;

    public static SoundVolumes InMemory() => new(null);

    /// <summary>Reads the choice from the file in <paramref name="dataDirectory"/>; what is missing or wrong takes the default (full volume, not muted).</summary>
    public static SoundVolumes Open(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var file = SmallSettingsFile.Read(path);
        return new SoundVolumes(path)
        {
            music = (float)file.Number("Music", 1, 0, 1),
            effects = (float)file.Number("Effects", 1, 0, 1),
            muted = file.Switch("Muted", false),
        };
    }

    /// <summary>Writes a changed choice to its file; a write that fails is logged and the choice holds for this run.</summary>
    public void Save()
    {
        if (FilePath is null || !unsaved)
        {
            return;
        }

        try
        {
            SmallSettingsFile.Write(FilePath, [new("Music", music), new("Effects", effects), new("Muted", muted)]);
            unsaved = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sound: cannot keep the volume choice in {FilePath}: {ex.Message}");
        }
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"music {music:0.##}, effects {effects:0.##}{(muted ? ", muted" : string.Empty)}");

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private void Change(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            unsaved = true;
            Changed?.Invoke();
        }
    }
}
