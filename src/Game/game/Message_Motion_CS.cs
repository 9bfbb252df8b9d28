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
    private Text? thisText;
    private RectTransform? textTransform;
    private Shadow? shadowScript;
    private Outline? outlineScript;
    private Vector3 initialPos;
    private bool isWorking;
    private bool bound;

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
            StartRoutine(Motion(displayingTime));
        }
    }

    /// <summary>Stops any sweep and puts the text back where it started, still shown.</summary>
    public void Simple()
    {
        Bind();
        isWorking = false;
        SetPosition(initialPos);
    }

    /// <summary>The sweep. A sweep already running sees the cleared flag at its next step and ends without hiding the text.</summary>
    public IEnumerator Motion(float displayingTime)
    {
        Bind();
        if (isWorking)
        {
            isWorking = false;
            yield return null;
        }

        isWorking = true;
        var p = GetPosition();
        var width = textTransform!.CanvasRect(CanvasSize()).Width;
        var total = CanvasSize().X + width;
        var half = width * 0.5f;
        var elapsed = 0f;
        while (true)
        {
            if (elapsed >= displayingTime)
            {
                thisText!.Enabled = false;
                yield break;
            }

            if (!isWorking)
            {
                yield break;
            }

            SetPosition(new Vector3((total * motionCurve.Evaluate(elapsed / displayingTime)) - half, p.Y, p.Z));
            yield return null;
            elapsed += GameObject.World.Time.DeltaTime;
        }
    }

    protected override void OnStart() => Bind();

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
}
