namespace Dogfight.Hosts.Android;

/// <summary>Hears what becomes of one interstitial. Its events arrive on the SDK's worker thread.</summary>
public sealed class MetaAdListener() : MetaShowListener("advert");
