using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// The vibration switch: white while vibration is on, grey while off. Its first appearance on a fresh install
/// switches vibration on; each press flips it.
/// </summary>
public sealed class UIbtnVib : Component
{
    public static readonly Color On = new(255, 255, 255, 255);
    public static readonly Color Off = new(128, 128, 128, 255);

    public void SetState()
    {
        var prefs = PlayerPrefsManager.Instance;
        var value = prefs.GetData("isOpenVib");
        if (value == PlayerPrefsManager.NeverStored)
        {
            prefs.SetData("isOpenVib", 1);
            value = 1;
        }

        if (GetComponent<Image>() is { } image)
        {
            image.Color = value == 1 ? On : Off;
        }
    }

    public void OnClick()
    {
        var prefs = PlayerPrefsManager.Instance;
        prefs.SetData("isOpenVib", prefs.GetData("isOpenVib") == 1 ? 0 : 1);
        SetState();
    }

    protected override void OnCreate() => SetState();
}
