using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Plays one named effect through the sound manager when its object is created.</summary>
public sealed class PlaySoundEffect : Component
{
    /// <summary>The effect's clip name under "Sound/".</summary>
    public string soundname { get; set; } = string.Empty;

    protected override void OnCreate() => Sound.Instance?.PlayEffect(soundname);
}
