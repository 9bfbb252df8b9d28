using System.Numerics;

namespace Dogfight.Engine.UI;

/// <summary>Draws the text of its object around itself in the effect colour.</summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 160);

    public Vector2 EffectDistance { get; set; } = new(1.5f, -1.5f);
}
