using Dogfight.Engine;

namespace Dogfight.Hosts.WeChat;

/// <summary>Sits on the advert canvas and moves the shown adverts on (countdowns, video progress) in real time.</summary>
internal sealed class WeChatAdOverlay(WeChatAdService service) : Component
{
    protected override void OnFrame() => service.Tick(GameObject.World.Time.UnscaledDeltaTime);
}
