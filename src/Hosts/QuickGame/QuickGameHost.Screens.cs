using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.QuickGame;

// The host's own widgets: the loading bar and the shortcut prompt.
public sealed partial class QuickGameHost
{
    private void BuildProgressBar()
    {
        progressBar = HostOverlayUi.Panel(Transform, "LoadingProgress", new Color(10, 14, 28, 200), 16, catchesPointers: false);
        HostOverlayUi.Rect(progressBar).Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(760, 92), new Vector2(0.5f, 0));
        QuickGameOverlay.Mark(progressBar.Transform, "快游戏", new Vector2(0, 1), new Vector2(12, -8), new Color(120, 180, 255));
        progressText = HostOverlayUi.Label(progressBar.Transform, "Label", string.Empty, 24, Color.White);
        HostOverlayUi.Rect(progressText).Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(400, 36));
        var back = HostOverlayUi.Panel(progressBar.Transform, "Track", new Color(60, 66, 84), 7, catchesPointers: false);
        HostOverlayUi.Rect(back).Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(700, 14), new Vector2(0.5f, 0));
        var fill = HostOverlayUi.Panel(back.Transform, "Fill", QuickGameOverlay.HostBlue, 7, catchesPointers: false);
        HostOverlayUi.Rect(fill).Stretch();
        progressFill = fill.GetComponent<Image>()!;
        progressFill.FillMethod = FillMethod.Horizontal;
    }

    private GameObject BuildShortcutDialog(string prompt)
    {
        var backdrop = HostOverlayUi.Panel(Transform, "ShortcutDialog", new Color(6, 8, 16, 150));
        HostOverlayUi.Rect(backdrop).Stretch();
        var card = HostOverlayUi.Panel(backdrop.Transform, "Card", QuickGameOverlay.Card, 22);
        HostOverlayUi.Rect(card).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 330));
        QuickGameOverlay.Mark(card.Transform, "快游戏", new Vector2(0, 1), new Vector2(16, -16), new Color(120, 180, 255));
        var icon = HostOverlayUi.Panel(card.Transform, "Icon", new Color(255, 196, 36), 20, catchesPointers: false);
        HostOverlayUi.Rect(icon).Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(96, 96), new Vector2(0.5f, 1));
        HostOverlayUi.Rect(HostOverlayUi.Label(icon.Transform, "Glyph", "+", 64, QuickGameOverlay.Ink)).Stretch();
        HostOverlayUi.Rect(HostOverlayUi.Label(card.Transform, "Prompt", prompt, 34, QuickGameOverlay.Ink)).Place(new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(540, 50));
        var cancel = QuickGameOverlay.Button(card.Transform, "Cancel", "取消", new Color(224, 226, 232), QuickGameOverlay.Ink, () => CloseShortcut(false));
        HostOverlayUi.Rect(cancel).Place(new Vector2(0.5f, 0), new Vector2(-130, 30), new Vector2(220, 64), new Vector2(0.5f, 0));
        var add = QuickGameOverlay.Button(card.Transform, "Add", "添加", QuickGameOverlay.HostBlue, Color.White, () => CloseShortcut(true));
        HostOverlayUi.Rect(add).Place(new Vector2(0.5f, 0), new Vector2(130, 30), new Vector2(220, 64), new Vector2(0.5f, 0));
        return backdrop;
    }

    private void CloseShortcut(bool added)
    {
        shortcutDialog?.Destroy();
        shortcutDialog = null;
        if (!added)
        {
            Log.Info("Quick-game host: shortcut not added");
            return;
        }

        try
        {
            State.SetInt(ShortcutKey, 1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Quick-game host: the shortcut state could not be saved to {StateFileName}: {ex.Message}");
        }

        Log.Info("Quick-game host: shortcut added to the home screen");
    }
}
