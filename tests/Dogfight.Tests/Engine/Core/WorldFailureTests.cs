/*
 * Makes a component throw in one chosen hook and checks what the world logs over a hundred steps.
 * `Failing` compares its `FailsIn` value in each overridden hook, while the routine case starts an
 * iterator that throws later. The world has to survive each exception, since the same loop goes on
 * stepping it.
 */
using System.Collections;
using Dogfight.Engine;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Engine.Core;

public sealed class WorldFailureTests
{
    [Theory]
    [InlineData(Hook.PhysicsStep, "Failing on 'f' (physics step)")]
    [InlineData(Hook.Frame, "Failing on 'f' (frame)")]
    [InlineData(Hook.AfterFrame, "Failing on 'f' (after frame)")]
    [InlineData(Hook.Routine, "Failing on 'f' (routine)")]
    public void A_repeated_failure_names_its_stage_and_is_logged_once_then_at_each_power_of_ten(Hook hook, string where)
    {
        using var game = new HeadlessGame();
        var world = game.World;
        using var log = new LogRecorder();
        // `FailsIn` is set once `AddComponent` has returned; `OnStart` must come later than that
        // for the routine case to start its iterator.
        new GameObject("f").AddComponent<Failing>().FailsIn = hook;

        for (var i = 0; i < 100; i++)
        {
            world.Step(0.02f);
        }

        // A routine that throws is over, so it logs a single line. The other hooks fail again on
        // later steps: the 1st failure is logged, "×9 more" covers the 2nd to 10th, and "×90 more"
        // the 11th to 100th.
        var expected = hook == Hook.Routine
            ? [$"[Error] {where} failed: InvalidOperationException: boom"]
            : new[]
            {
                $"[Error] {where} failed: InvalidOperationException: boom",
                $"[Error] {where} failed: InvalidOperationException: boom ×9 more",
                $"[Error] {where} failed: InvalidOperationException: boom ×90 more",
            };
        Assert.Equal(expected, log.Lines.Where(l => l.StartsWith("[Error]", StringComparison.Ordinal)));
    }

    public enum Hook
    {
        PhysicsStep,
        Frame,
        AfterFrame,
        Routine,
    }

    private sealed class Failing : Component
    {
        public Hook FailsIn { get; set; }

        protected override void OnStart()
        {
            if (FailsIn == Hook.Routine)
            {
                StartRoutine(FailLater());
            }
        }

        protected override void OnPhysicsStep() => FailIf(Hook.PhysicsStep);

        protected override void OnFrame() => FailIf(Hook.Frame);

        protected override void OnAfterFrame() => FailIf(Hook.AfterFrame);

        private static IEnumerator FailLater()
        {
            // Yielding first puts the throw in the iterator's second `MoveNext`, so the failure
            // comes from a resumed routine.
            yield return null;
            throw new InvalidOperationException("boom");
        }

        private void FailIf(Hook hook)
        {
            if (FailsIn == hook)
            {
                throw new InvalidOperationException("boom");
            }
        }
    }
}
