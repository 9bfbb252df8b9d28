/*
 * Shows a respawn countdown as a routine advanced once per frame. Respawn starts RespawnIE, which
 * turns the images on, raises the fill by the world's frame time and turns them off at the end.
 * Show switches both images together, and OnStart uses it to begin hidden.
 */
using System.Collections;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>The respawn countdown on the HUD: a circle that fills from empty to full over the respawn delay.</summary>
public sealed class Respawning_Circle_CS : Component
{
    private Transform? thisTransform;
    private Image? thisImage;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The radially filled circle.</summary>
    public Image? timerCircleImage { get; set; }
#pragma warning restore IDE1006

    public void Respawn(float time) => StartRoutine(RespawnIE(time));

    public IEnumerator RespawnIE(float time)
    {
        Show(true);
        var c = 0f;
        while (c <= time)
        {
            if (timerCircleImage is not null)
            {
                // Set before the time advances, so the first value is 0; with a time of 2, half a
                // second gives 0.25.
                timerCircleImage.FillAmount = c / time;
            }

            c += GameObject.World.Time.DeltaTime;
            yield return null;
        }

        Show(false);
    }

    protected override void OnStart()
    {
        thisTransform = Transform;
        thisImage = GetComponent<Image>();
        Show(false);
    }

    private void Show(bool visible)
    {
        // Looked up here too, so Show does not depend on OnStart having run.
        thisImage ??= GetComponent<Image>();
        if (thisImage is not null)
        {
            thisImage.Enabled = visible;
        }

        if (timerCircleImage is not null)
        {
            timerCircleImage.Enabled = visible;
        }
    }
}
