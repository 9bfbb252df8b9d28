/*
 * Decides which overlay an advert opens and what closing it reports.
 */
namespace Dogfight.Hosts.QuickGame;

public enum QuickGameAdKind
{
    RewardedVideo,
    BoxPortal,
    Custom,
    Banner,
}
