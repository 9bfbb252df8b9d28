using System.Numerics;

namespace Dogfight.Engine.UI;

/// <summary>Draws the text of its object once more behind it, offset, in the effect colour.</summary>
public sealed class Shadow : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 128);

    public Vector2 EffectDistance { get; set; } = new(2, -2);
}
