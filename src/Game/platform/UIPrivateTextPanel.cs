using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>The full privacy text; closing it shows the privacy panel beneath again.</summary>
public sealed class UIPrivateTextPanel : Component
{
    public Button? btnClosePrivateText { get; set; }

    public void OnClosePrivateTextClick() => GameObject.Destroy();
}
