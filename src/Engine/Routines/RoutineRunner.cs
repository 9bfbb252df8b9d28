/*
 * Keeps the running routines in start order: Start lists one and advances it at once, and later
 * calls to Step carry it on. Step walks a copy of the list and removes finished routines only
 * after the walk.
 */
using System.Collections;

namespace Dogfight.Engine;

/// <summary>Steps every running routine once per frame in start order.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> running = [];
    private readonly List<Routine> snapshot = [];

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        var routine = new Routine(world, owner, body);
        if (owner is not null)
        {
            owner.Routines ??= [];
            owner.Routines.Add(routine);
        }

        running.Add(routine);
        routine.Advance();
        return routine;
    }

    /// <summary>Makes room for every routine running now, and as many more, before play needs it.</summary>
    internal void SizeSnapshot() => snapshot.EnsureCapacity(running.Count * 2);

    internal void Step(bool endOfFrame)
    {
        snapshot.Clear();
        // A routine started during this pass is not in the copy, so its first Step comes with the
        // next pass.
        snapshot.AddRange(running);
        foreach (var r in snapshot)
        {
            if (r.Owner is not null && !r.Owner.IsActiveAndEnabled && !r.Owner.IsAlive)
            {
                r.Stop();
                continue;
            }

            // An inactive object only holds its routines; a disabled owner on an active object
            // still has them stepped.
            if (r.Owner is null || r.Owner.GameObject.ActiveInHierarchy)
            {
                r.Step(endOfFrame);
            }
        }

        running.RemoveAll(r => r.IsDone);
    }

    internal void StopAll()
    {
        // The separate array leaves snapshot untouched for a Step that may be under way.
        foreach (var r in running.ToArray())
        {
            r.Stop();
        }

        running.Clear();
    }
}
