namespace Dogfight.Hosts.Android;

/// <summary>What an advert position shows.</summary>
public enum MetaAdKind
{
    RewardedVideo,
    FullScreenVideo,
    Interstitial,
}
