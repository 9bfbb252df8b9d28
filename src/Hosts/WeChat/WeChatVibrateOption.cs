namespace Dogfight.Hosts.WeChat;

/// <summary>Options of a vibration request; the game sets none, which asks for the host's default strength.</summary>
public sealed record WeChatVibrateOption;
