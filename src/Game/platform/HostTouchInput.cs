using Dogfight.Engine;
using Dogfight.Hosts.QuickGame;
using Dogfight.Hosts.Touch;
using Dogfight.Hosts.WeChat;

namespace Dogfight.Game;

/// <summary>
/// On the kinds whose host delivers touches (WeChat listeners, quick-game JSON messages) the desktop's mouse becomes
/// that host's touches, so the game's touch bridge gets them the way a phone's would.
/// </summary>
public static class HostTouchInput
{
    public static bool FedByHost(string kind) => kind is PlatformKind.Wechat or PlatformKind.Oppo or PlatformKind.Vivo;

    /// <summary>The run's touch screen feeding the kind's host, or null for a kind that reads the engine's own mouse.</summary>
    public static HostTouchScreen? Install(World world, string kind) => kind switch
    {
        PlatformKind.Wechat => HostTouchScreen.Install(world, static (k, e) => WeChatHost.Current.DeliverTouch(k, e)),
        PlatformKind.Oppo or PlatformKind.Vivo => HostTouchScreen.Install(world, static (k, e) => QuickGameHost.Instance.SendTouch(k, e)),
        _ => null,
    };
}
