using Dogfight.Engine;

namespace Dogfight.Hosts.Android;

/// <summary>Sits on the SDK's canvas and moves its adverts on in real time, so a paused game does not freeze them.</summary>
internal sealed class MetaAdOverlay(MetaAdSdk sdk) : Component
{
    protected override void OnFrame() => sdk.Tick(GameObject.World.Time.UnscaledDeltaTime);
}
