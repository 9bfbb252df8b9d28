using System.Collections;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>The respawn countdown on the HUD: a circle that fills from empty to full over the respawn delay.</summary>
public sealed class Respawning_Circle_CS : Component
{
    private Transform? thisTransform;
    private Image? thisImage;
    private Routine? stepper;
    private float countdown;
    private float counted;
    private bool counting;
    private int startedFrame;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The radially filled circle.</summary>
    public Image? timerCircleImage { get; set; }
#pragma warning restore IDE1006

    public void Respawn(float time) => RespawnIE(time);

    /// <summary>
    /// The countdown: both images shown at once with an empty circle, the fill going up by each frame's time over
    /// <paramref name="time"/>, both hidden on the first frame past it. One routine for the component's whole life
    /// steps it, so a death starts nothing new.
    /// </summary>
    public void RespawnIE(float time)
    {
        countdown = time;
        counted = 0f;
        counting = true;
        startedFrame = GameObject.World.Time.FrameCount;
        Show(true);
        Tick();
        if (stepper is null || stepper.IsDone)
        {
            stepper = StartRoutine(StepCountdown());
        }
    }

    private void Tick()
    {
        if (counted > countdown)
        {
            counting = false;
            Show(false);
            return;
        }

        if (timerCircleImage is not null)
        {
            timerCircleImage.FillAmount = counted / countdown;
        }

        counted += GameObject.World.Time.DeltaTime;
    }

    // A countdown started in this frame takes its next step in the next one.
    private IEnumerator StepCountdown()
    {
        while (true)
        {
            if (counting && startedFrame != GameObject.World.Time.FrameCount)
            {
                Tick();
            }

            yield return null;
        }
    }

    protected override void OnStart()
    {
        thisTransform = Transform;
        thisImage = GetComponent<Image>();
        Show(false);
        stepper ??= StartRoutine(StepCountdown());
    }

    private void Show(bool visible)
    {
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
