namespace Dogfight.Hosts.WeChat;

/// <summary>Options of a vibration request; the game sets none, which asks for the host's default strength.</summary>
public sealed record WeChatVibrateOption
{
    /// <summary>No options: the host's default strength (one shared instance, as a vibration may come with every shot).</summary>
    public static WeChatVibrateOption Default { get; } = new();
}
