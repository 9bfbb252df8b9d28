/*
 * Builds two widgets in code and handles the end of one of them. BuildProgressBar leaves its parts
 * in fields so that text and fill can be changed later. BuildShortcutDialog returns the root of a
 * prompt whose two buttons both lead to CloseShortcut, which takes the prompt down and records an
 * accepted shortcut.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.QuickGame;

// The host's own widgets: the loading bar and the shortcut prompt.
public sealed partial class QuickGameHost
{
    /// <summary>
    /// Call this before anything uses progressBar, progressText or progressFill. The label starts
    /// empty.
    /// </summary>
    private void BuildProgressBar()
    {
        progressBar = UiFactory.Panel(Transform, "LoadingProgress", new Color(10, 14, 28, 200), 16, catchesPointers: false)
            .Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(760, 92), new Vector2(0.5f, 0)).GameObject;
        QuickGameOverlay.Mark(progressBar.Transform, "快游戏", new Vector2(0, 1), new Vector2(12, -8), new Color(120, 180, 255));
        progressText = UiFactory.Label(progressBar.Transform, "Label", string.Empty, 24, Color.White);
        progressText.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(400, 36));
        var back = UiFactory.Panel(progressBar.Transform, "Track", new Color(60, 66, 84), 7, catchesPointers: false);
        // 700 wide and centred in the 760 panel, which leaves 30 on either side.
        back.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(700, 14), new Vector2(0.5f, 0));
        var fill = UiFactory.Panel(back.Transform, "Fill", QuickGameOverlay.HostBlue, 7, catchesPointers: false);
        fill.Rect.Stretch();
        progressFill = fill;
        // The fill already covers the track, so progress is shown by FillAmount alone: 0.25
        // uncovers 175 of the 700 units.
        progressFill.FillMethod = FillMethod.Horizontal;
    }

    /// <summary>
    /// The caller has to keep the result in shortcutDialog, because CloseShortcut destroys whatever
    /// that field holds.
    /// </summary>
    private GameObject BuildShortcutDialog(string prompt)
    {
        var backdrop = UiFactory.Panel(Transform, "ShortcutDialog", new Color(6, 8, 16, 150));
        backdrop.Rect.Stretch();
        var card = UiFactory.Panel(backdrop.Transform, "Card", QuickGameOverlay.Card, 22);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 330));
        QuickGameOverlay.Mark(card.Transform, "快游戏", new Vector2(0, 1), new Vector2(16, -16), new Color(120, 180, 255));
        var icon = UiFactory.Panel(card.Transform, "Icon", new Color(255, 196, 36), 20, catchesPointers: false);
        icon.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(96, 96), new Vector2(0.5f, 1));
        UiFactory.Label(icon.Transform, "Glyph", "+", 64, QuickGameOverlay.Ink).Rect.Stretch();
        UiFactory.Label(card.Transform, "Prompt", prompt, 34, QuickGameOverlay.Ink).Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(540, 50));
        var cancel = QuickGameOverlay.Button(card.Transform, "Cancel", "取消", new Color(224, 226, 232), QuickGameOverlay.Ink, () => CloseShortcut(false));
        // The two 220-wide buttons sit 130 either side of the centre, from -240 to -20 and from 20
        // to 240, leaving a gap of 40.
        cancel.Rect.Place(new Vector2(0.5f, 0), new Vector2(-130, 30), new Vector2(220, 64), new Vector2(0.5f, 0));
        var add = QuickGameOverlay.Button(card.Transform, "Add", "添加", QuickGameOverlay.HostBlue, Color.White, () => CloseShortcut(true));
        add.Rect.Place(new Vector2(0.5f, 0), new Vector2(130, 30), new Vector2(220, 64), new Vector2(0.5f, 0));
        return backdrop.GameObject;
    }

    private void CloseShortcut(bool added)
    {
        // The prompt goes before anything is saved, so a failed save cannot leave it on the
        // screen. With no prompt open this step does nothing.
        shortcutDialog?.Destroy();
        shortcutDialog = null;
        // Cancelling writes nothing, so the stored shortcut state stays as it was.
        if (!added)
        {
            Log.Info("Quick-game host: shortcut not added");
            return;
        }

        try
        {
            // Disk and permission errors are logged and go no further; any other exception leaves
            // the method.
            State.SetInt(ShortcutKey, 1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Quick-game host: the shortcut state could not be saved to {StateFileName}: {ex.Message}");
        }

        Log.Info("Quick-game host: shortcut added to the home screen");
    }
}
