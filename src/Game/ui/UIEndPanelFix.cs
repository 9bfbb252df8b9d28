using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The round's HUD mutes the "Sound" object's ear so the flight camera hears alone; the end screen has no such
/// camera, so this turns that ear back on when the end scene starts.
/// </summary>
public sealed class UIEndPanelFix : Component
{
    protected override void OnStart()
    {
        var listener = Sound.Instance?.GetComponent<AudioListener>();
        if (listener is null)
        {
            Log.Warning("UIEndPanelFix: no audio listener on \"Sound\"; the end screen stays silent.");
            return;
        }

        listener.Enabled = true;
    }
}
