using System.Collections;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// A one-line message ("+1", "Win", "Lose") that sweeps across the screen from left to right along
/// <see cref="motionCurve"/> and then disappears. A new message takes over a running sweep.
/// Positions are the text's pivot in canvas units, x measured from the canvas's left edge.
/// </summary>
public sealed class Message_Motion_CS : Component
{
    private const int SpareSweeps = 4;

    private Text? thisText;
    private RectTransform? textTransform;
    private Shadow? shadowScript;
    private Outline? outlineScript;
    private Vector3 initialPos;
    private bool isWorking;
    private bool bound;
    private Routine? stepper;
    private readonly List<Sweep> sweeps = new(SpareSweeps);
    private readonly Stack<Sweep> spareSweeps = new(SpareSweeps);

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>Maps the elapsed fraction of the display time to the sweep position (0 = just off the left edge, 1 = just off the right).</summary>
    public AnimationCurve motionCurve { get; set; } = new(
        new Keyframe(0f, 0f, 0f, 2.2f),
        new Keyframe(0.5f, 0.5f, 0.25f, 0.25f),
        new Keyframe(1f, 1f, 2.2f, 0f));
#pragma warning restore IDE1006

    /// <summary>Shows a message; an infinite time leaves it standing at its start position.</summary>
    public void Show_Message(string message, float displayingTime, Color color)
    {
        Bind();
        thisText!.Enabled = true;
        thisText.Content = message;
        if (shadowScript is not null)
        {
            shadowScript.EffectColor = color;
        }

        if (outlineScript is not null)
        {
            outlineScript.EffectColor = color;
        }

        if (float.IsPositiveInfinity(displayingTime))
        {
            Simple();
        }
        else
        {
            Motion(displayingTime);
        }
    }

    /// <summary>Stops any sweep and puts the text back where it started, still shown.</summary>
    public void Simple()
    {
        Bind();
        isWorking = false;
        SetPosition(initialPos);
    }

    /// <summary>
    /// The sweep. A sweep already running sees the cleared flag at its next step and ends without hiding the text;
    /// this one then starts a frame late. Sweeps are stepped once per frame, in the order they began, by one routine
    /// for the component's whole life, so a message starts nothing new.
    /// </summary>
    public void Motion(float displayingTime)
    {
        Bind();
        var sweep = spareSweeps.TryPop(out var spare) ? spare : new Sweep();
        sweep.Time = displayingTime;
        sweep.Frame = GameObject.World.Time.FrameCount;
        sweep.Done = false;
        sweep.Late = isWorking;
        if (sweep.Late)
        {
            isWorking = false;
        }
        else
        {
            Begin(sweep);
        }

        Keep(sweep);
        if (stepper is null || stepper.IsDone)
        {
            stepper = StartRoutine(StepSweeps());
        }
    }

    private void Begin(Sweep sweep)
    {
        isWorking = true;
        sweep.Start = GetPosition();
        var width = textTransform!.CanvasRect(CanvasSize()).Width;
        sweep.Total = CanvasSize().X + width;
        sweep.Half = width * 0.5f;
        sweep.Elapsed = 0f;
        Place(sweep);
    }

    // One step of a sweep: hidden when its time is up, ended when a newer message took over, else moved on.
    private void Place(Sweep sweep)
    {
        if (sweep.Elapsed >= sweep.Time)
        {
            thisText!.Enabled = false;
            sweep.Done = true;
            return;
        }

        if (!isWorking)
        {
            sweep.Done = true;
            return;
        }

        SetPosition(new Vector3((sweep.Total * motionCurve.Evaluate(sweep.Elapsed / sweep.Time)) - sweep.Half, sweep.Start.Y, sweep.Start.Z));
    }

    private void Keep(Sweep sweep)
    {
        if (sweep.Done)
        {
            spareSweeps.Push(sweep);
        }
        else
        {
            sweeps.Add(sweep);
        }
    }

    private IEnumerator StepSweeps()
    {
        while (true)
        {
            var frame = GameObject.World.Time.FrameCount;
            for (var i = 0; i < sweeps.Count; i++)
            {
                var sweep = sweeps[i];

                // A sweep begun in this frame takes its next step in the next one.
                if (sweep.Frame == frame)
                {
                    continue;
                }

                if (sweep.Late)
                {
                    sweep.Late = false;
                    Begin(sweep);
                }
                else
                {
                    sweep.Elapsed += GameObject.World.Time.DeltaTime;
                    Place(sweep);
                }

                if (sweep.Done)
                {
                    sweeps.RemoveAt(i--);
                    spareSweeps.Push(sweep);
                }
            }

            yield return null;
        }
    }

    // Made with the scene, as many as a couple of frames' messages keep going (a kill's "+1" still sweeping, the
    // next one waiting, the round's result): no message builds anything.
    protected override void OnStart()
    {
        Bind();
        for (var i = 0; i < SpareSweeps; i++)
        {
            spareSweeps.Push(new Sweep());
        }

        stepper ??= StartRoutine(StepSweeps());
    }

    // The HUD may send a message before this text's first frame, so binding happens on whichever comes first.
    private void Bind()
    {
        if (bound)
        {
            return;
        }

        bound = true;
        thisText = GetComponent<Text>() ?? throw new InvalidOperationException($"Message_Motion_CS on '{Name}' needs a Text.");
        thisText.Enabled = false;
        textTransform = GetComponent<RectTransform>() ?? throw new InvalidOperationException($"Message_Motion_CS on '{Name}' needs a RectTransform.");
        shadowScript = GetComponent<Shadow>();
        outlineScript = GetComponent<Outline>();
        initialPos = GetPosition();
    }

    private Vector2 CanvasSize() => Canvas.SizeFor(GameObject.World.Input.ScreenSize);

    private Vector3 GetPosition()
    {
        var r = textTransform!.CanvasRect(CanvasSize());
        var pivot = textTransform.Pivot;
        return new Vector3(r.X + (r.Width * pivot.X), r.Y + (r.Height * pivot.Y), Transform.LocalPosition.Z);
    }

    private void SetPosition(Vector3 position)
    {
        var now = GetPosition();
        textTransform!.AnchoredPosition += new Vector2(position.X - now.X, position.Y - now.Y);
    }

    private sealed class Sweep
    {
        public float Time { get; set; }

        public int Frame { get; set; }

        public bool Late { get; set; }

        public bool Done { get; set; }

        public Vector3 Start { get; set; }

        public float Total { get; set; }

        public float Half { get; set; }

        public float Elapsed { get; set; }
    }
}
