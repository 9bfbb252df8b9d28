namespace Dogfight.Hosts.WeChat;

/// <summary>Options of a vibration request; an option with nothing set asks for the host's default strength.</summary>
public sealed record WeChatVibrateOption
{
    /// <summary>"heavy", "medium" or "light" for a short vibration; null for the default.</summary>
    public string? Type { get; init; }
}
