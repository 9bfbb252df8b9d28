using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>Keeps clicking its button every frame while a pointer holds it down, so holding the fire button keeps firing.</summary>
public sealed class HoldToFire : Component
{
    private Button? button;
    private int held;

    protected override void OnStart()
    {
        button = GetComponent<Button>();
        if (button is not null)
        {
            button.Pressed += _ => held++;
            button.Released += _ => held = Math.Max(0, held - 1);
        }
    }

    protected override void OnFrame()
    {
        if (held > 0)
        {
            button?.Click();
        }
    }

    protected override void OnDisable() => held = 0;
}
