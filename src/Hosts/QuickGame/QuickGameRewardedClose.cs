namespace Dogfight.Hosts.QuickGame;

/// <summary>The host's answer when a rewarded video closes: <see cref="IsEnded"/> only when it played to its end.</summary>
public sealed record QuickGameRewardedClose(bool IsEnded);
