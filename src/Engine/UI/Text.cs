namespace Dogfight.Engine.UI;

/// <summary>A line or block of text in the game's font.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
    }

    public string Content { get; set; } = string.Empty;

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
}
