namespace Dogfight.Hosts.QuickGame;

/// <summary>The host's error answer for an advert that could not be shown.</summary>
public sealed record QuickGameAdError(int ErrCode, string ErrMsg);
