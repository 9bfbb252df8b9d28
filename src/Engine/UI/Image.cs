namespace Dogfight.Engine.UI;

/// <summary>A picture (or a plain colour when it has none), optionally filled partly.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 to 1: how much of the picture is drawn for a fill method other than none.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Corner radius in canvas units for plain-colour panels.</summary>
    public float CornerRadius { get; set; }

    public bool PreserveAspect { get; set; }
}
