using System.Diagnostics;
using System.Runtime.CompilerServices;
using Dogfight.Engine;
using Dogfight.Game;

namespace Dogfight.Tests.Support;

/// <summary>
/// The game with no window for a test: a fresh world of its own (an empty one, or what the given start makes) with
/// its per-game values, the log recorded, and frames stepped over a fixed delta instead of the wall clock. The other
/// fixtures build on it. Dispose quits and ends the game.
/// </summary>
internal class HeadlessGame : IDisposable
{
    /// <summary>The frame delta of every test: 60 frames a second, as headless runs step.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>Frames a simulated wait may take before it fails: a minute of game time.</summary>
    public const int FrameLimit = 3600;

    /// <summary>Real seconds a wait on another thread may take unless told otherwise: generous, for a loaded machine.</summary>
    public const double AnswerSeconds = 30;

    private const int RecentLines = 40;

    /// <param name="start">Makes the world once every value is reset (the whole game, say); an empty world when null.</param>
    public HeadlessGame(Func<World>? start = null)
    {
        Log = new LogRecorder();
        World = Restart(start);
    }

    public World World { get; private set; }

    public LogRecorder Log { get; }

    /// <summary>Frames that cover <paramref name="seconds"/> of game time.</summary>
    public static int FramesIn(float seconds) => (int)MathF.Ceiling(seconds / Frame);

    public void Step(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(delta);
        }
    }

    public void StepSeconds(float seconds) => Step(FramesIn(seconds));

    /// <summary>
    /// Steps frames, each once the world's transfers in flight have handed over their answers, as the headless host
    /// does: whatever a transfer still had to do has happened by the end.
    /// </summary>
    public void StepSettled(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Settle();
            World.Step(Frame);
        }
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds and gives the frames it took. Game time only: fails, with
    /// <paramref name="what"/> (the condition's text unless given) and the recent log, once <paramref name="maxFrames"/>
    /// frames have gone by.
    /// </summary>
    public int StepUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "", int maxFrames = FrameLimit)
    {
        for (var frames = 0; ; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (frames >= maxFrames)
            {
                throw Failure($"{what} not reached in {frames} frames");
            }

            World.Step(Frame);
        }
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds while something on another thread answers (a loopback server,
    /// the advert SDK's worker): the frames give the other threads moments, and the wait fails, with the recent
    /// log, after <paramref name="seconds"/> of real time. With <paramref name="settleTransfers"/> each frame first
    /// waits for the world's transfers in flight, as the headless host does, so the condition comes true on the same
    /// frame however fast the network answers.
    /// </summary>
    public void StepUntilAnswered(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "", double seconds = AnswerSeconds, bool settleTransfers = false)
    {
        var limit = TimeSpan.FromSeconds(seconds);
        var clock = Stopwatch.StartNew();
        for (var frames = 1; !condition(); frames++)
        {
            if (clock.Elapsed > limit)
            {
                throw Failure($"{what} not reached in {seconds} s");
            }

            if (settleTransfers)
            {
                Settle();
            }

            World.Step(Frame);

            // A moment every few frames is enough for the other threads, and keeps long waits (a whole round) short.
            if (frames % 4 == 0)
            {
                Thread.Sleep(1);
            }
        }
    }

    public void StepUntilLogged(string fragment, double seconds = AnswerSeconds) =>
        StepUntilAnswered(() => Log.Contains(fragment), $"\"{fragment}\" in the log", seconds);

    /// <summary>The last lines of the log, for a failure message.</summary>
    public string RecentLog()
    {
        var lines = Log.Lines;
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Count - RecentLines)));
    }

    public void Dispose()
    {
        // The game ends even when a fixture's own clean-up fails: its machines close and its threads stop.
        try
        {
            World.Quit();
            Release();
        }
        finally
        {
            Log.Dispose();
            World.End();
            World.CurrentOrNull?.End();
        }
    }

    /// <summary>Ends the game and makes the world afresh, as the constructor does: a new start of the game, nothing of the old one kept.</summary>
    public World Restart(Func<World>? start = null)
    {
        var fresh = GameBootstrap.NewWorld();
        World = start?.Invoke() ?? fresh;
        return World;
    }

    /// <summary>Stops what the fixture started (servers, folders) after the world has quit, before the reset.</summary>
    protected virtual void Release()
    {
    }

    private void Settle()
    {
        if (!World.Web.WaitIdle(TimeSpan.FromSeconds(AnswerSeconds)))
        {
            throw Failure($"transfers still in flight after {AnswerSeconds} s");
        }
    }

    private Xunit.Sdk.XunitException Failure(string what) => new($"{what}; recent log:\n{RecentLog()}");
}
