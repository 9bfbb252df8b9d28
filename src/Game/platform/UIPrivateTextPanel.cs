using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>The full privacy text; closing it shows the privacy panel beneath again.</summary>
public sealed class UIPrivateTextPanel : Component
{
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public Button? btnClosePrivateText { get; set; }
#pragma warning restore IDE1006

    public void OnClosePrivateTextClick() => GameObject.Destroy();
}
