using Dogfight.Engine;

namespace Dogfight.Hosts.Android;

/// <summary>
/// Sits on the SDK's canvas and moves its adverts on in real time, whatever the game's time scale; they stand
/// still while the player has paused the game, so a video does not end (and pay its reward) during a pause.
/// </summary>
internal sealed class MetaAdOverlay(MetaAdSdk sdk) : Component
{
    protected override void OnFrame()
    {
        var time = GameObject.World.Time;
        sdk.Tick(time.Paused ? 0f : time.UnscaledDeltaTime, time.Paused);
    }
}
