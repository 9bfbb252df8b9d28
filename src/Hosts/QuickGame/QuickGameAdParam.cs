namespace Dogfight.Hosts.QuickGame;

/// <summary>What an advert is made from. The game sets only the unit id; the other fields keep the host's defaults.</summary>
public sealed class QuickGameAdParam
{
    public string AdUnitId { get; set; } = string.Empty;

    /// <summary>Seconds between banner refreshes.</summary>
    public int BannerInterval { get; set; } = 30;

    /// <summary>Banner width in canvas units; 0 is the host's own width.</summary>
    public float BannerWidth { get; set; }

    /// <summary>Portal image, empty for the host's own.</summary>
    public string PortalImage { get; set; } = string.Empty;

    /// <summary>Gap above the portal panel in canvas units.</summary>
    public float PortalMarginTop { get; set; }

    /// <summary>Custom advert style: 0 a card on the right.</summary>
    public int CustomStyle { get; set; }
}
