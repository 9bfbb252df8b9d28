/*
 * Tells adverts apart, so the service can recognise full-screen ones.
 */
namespace Dogfight.Hosts.WeChat;

public enum WeChatAdKind
{
    Banner,
    Custom,
    Interstitial,
    RewardedVideo,
}
