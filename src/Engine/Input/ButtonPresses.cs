namespace Dogfight.Engine;

/// <summary>
/// One button or key as the game sees it, fed once a frame with its state and the presses counted since the last
/// frame. Every counted press is seen held for at least one frame and the button is seen up for a frame between two
/// presses, so a press and release that both came between two frames still reaches the game as one whole press;
/// presses that came faster than that wait their turn.
/// </summary>
public sealed class ButtonPresses
{
    /// <summary>Presses kept waiting at most: a burst beyond this (a stuck key, a flood of events) is dropped.</summary>
    public const int MostWaiting = 16;

    private int waiting;

    public bool Held { get; private set; }

    /// <summary>True in the frame the button went down.</summary>
    public bool Pressed { get; private set; }

    /// <summary>True in the frame the button went up.</summary>
    public bool Released { get; private set; }

    /// <summary>
    /// Feeds the state <paramref name="down"/> now and the <paramref name="presses"/> that began since the last
    /// frame (the press still held included). A button found down with no press counted (held as the window
    /// opened) is a press too.
    /// </summary>
    public void Feed(bool down, int presses)
    {
        waiting = Math.Min(MostWaiting, waiting + Math.Max(0, presses));
        if (Held)
        {
            // A press that began since the one shown is let go first, so the two stay apart.
            if (waiting > 0 || !down)
            {
                Held = false;
                Released = true;
            }
        }
        else if (waiting > 0 || down)
        {
            waiting = Math.Max(0, waiting - 1);
            Held = true;
            Pressed = true;
        }
    }

    internal void EndFrame()
    {
        Pressed = false;
        Released = false;
    }
}
