using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>Plays one named effect through the sound manager when its object is created.</summary>
public sealed class PlaySoundEffect : Component
{
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The effect's clip name under "Sound/".</summary>
    public string soundname { get; set; } = string.Empty;
#pragma warning restore IDE1006

    protected override void OnCreate() => Sound.Instance?.PlayEffect(soundname);
}
