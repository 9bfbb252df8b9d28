using Dogfight.Hosts.WeChat;

namespace Dogfight.Game;

/// <summary>Puts fresh host stand-ins in place for a run, before the first scene is built.</summary>
public static class WXHostSetup
{
    /// <summary>
    /// A WeChat host running the mini program of the current settings' <see cref="GameSettings.WeChatAppId"/>
    /// (read when asked, so settings put in place afterwards count), whose account information gives the
    /// configuration store its app id. The quick-game host is made afresh on first use.
    /// </summary>
    public static void InstallFreshHosts()
    {
        WeChatHost.Current = new WeChatHost(static () => GameSettings.Current.WeChatAppId);
        COSDataManager.WeChatAppId = static () => WeChatHost.Current.GetAccountInfo().MiniProgram.AppId;
    }
}
