/*
 * Runs an iterator body in slices: Advance moves the top iterator of a stack until it yields
 * something to wait on, and Step, told which part of the frame it is called for, decides whether
 * that wait is over. A yielded iterator is pushed and runs to its end before the one below
 * continues. Finishing, an exception and an outside call all end in Stop, after which the routine
 * does nothing more.
 */
using System.Collections;

namespace Dogfight.Engine;

/// <summary>A running resumable routine: an iterator stepped once per frame, with nested iterators as sub-steps.</summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> stack = new();
    private readonly World world;

    // Frame in which the routine last yielded a plain "next frame" wait; it must not resume in that same frame.
    private int yieldedFrame = -1;

    internal Routine(World world, Component? owner, IEnumerator body)
    {
        this.world = world;
        Owner = owner;
        stack.Push(body);
    }

    public Component? Owner { get; }

    public bool IsDone { get; private set; }

    bool IWait.KeepWaiting => !IsDone;

    internal object? Waiting { get; private set; }

    internal bool AtEndOfFrame => Waiting == WaitEndOfFrame.Instance;

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        stack.Clear();
        Owner?.Routines?.Remove(this);
    }

    /// <summary>Steps the routine if its wait is over and it waits for this part of the frame.</summary>
    internal void Step(bool endOfFrame)
    {
        if (IsDone)
        {
            return;
        }

        // The current wait picks the pass: only WaitEndOfFrame resumes with endOfFrame true,
        // everything else with false.
        if (endOfFrame != AtEndOfFrame)
        {
            return;
        }

        if (Waiting is IWait wait)
        {
            bool keepWaiting;
            try
            {
                keepWaiting = wait.KeepWaiting;
            }
            catch (Exception ex)
            {
                Fail(ex);
                return;
            }

            if (keepWaiting)
            {
                return;
            }
        }

        // A null yielded in frame 5 holds through every step of frame 5 and lets go in frame 6.
        if (Waiting is null && yieldedFrame == world.Time.FrameCount)
        {
            return;
        }

        Advance();
    }

    internal void Advance()
    {
        Waiting = null;
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Fail(ex);
                return;
            }

            // The body may have stopped this routine during MoveNext; the stack is then empty and
            // the Pop below would throw.
            if (IsDone)
            {
                return;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            var current = top.Current;
            switch (current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitSeconds seconds:
                    // Timed from this yield, so one instance can be yielded again: armed at time
                    // 10 with 2 seconds, it holds until time reaches 12.
                    seconds.Arm(world.Time);
                    Waiting = seconds;
                    return;
                default:
                    Waiting = current;
                    yieldedFrame = world.Time.FrameCount;
                    return;
            }
        }

        if (stack.Count == 0)
        {
            Stop();
        }
    }

    private void Fail(Exception ex)
    {
        world.ReportFailure("routine", Owner, ex);
        Stop();
    }
}
