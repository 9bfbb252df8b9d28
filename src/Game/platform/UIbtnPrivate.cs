using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>The privacy button: each press opens one more privacy panel.</summary>
public sealed class UIbtnPrivate : Component
{
    public void OnClick() => OVManager.CreatePirvatePanel();
}
