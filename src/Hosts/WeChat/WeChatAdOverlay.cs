using Dogfight.Engine;

namespace Dogfight.Hosts.WeChat;

/// <summary>
/// Sits on the advert canvas and moves the shown adverts on (countdowns, video progress) in real time, whatever
/// the game's time scale; they stand still while the player has paused the game.
/// </summary>
internal sealed class WeChatAdOverlay(WeChatAdService service) : Component
{
    protected override void OnFrame()
    {
        var time = GameObject.World.Time;
        service.Tick(time.Paused ? 0f : time.UnscaledDeltaTime, time.Paused);
    }
}
