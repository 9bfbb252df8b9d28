namespace Dogfight.Engine;

/// <summary>Draws a mesh at its object's transform, tinted.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Color Tint { get; set; } = Color.White;
}
