namespace Dogfight.Hosts.WeChat;

/// <summary>Options of a vibration request; the game sets none, which asks for the host's default strength.</summary>
public readonly record struct WeChatVibrateOption
{
    /// <summary>No options: the host's default strength (a value, so a vibration with every shot makes no garbage).</summary>
    public static WeChatVibrateOption Default => default;
}
