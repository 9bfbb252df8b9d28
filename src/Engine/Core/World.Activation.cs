/*
 * Gives components their create, enable and disable calls as they are added and as objects or
 * their own flags switch. Every route ends in Activate or CallDisable, which check the component's
 * state first, so a needless call does nothing. Within Build, added components wait in
 * deferredCreation until the outermost builder ends. An enabled component that has not started yet
 * is queued in pendingStart.
 */
namespace Dogfight.Engine;

// Creation, enable and disable calls as components are added and objects and flags switch.
public sealed partial class World
{
    private readonly List<Component> deferredCreation = [];
    private int buildDepth;

    /// <summary>Runs a builder with creation calls held back until every object it makes exists.</summary>
    public void Build(Action builder)
    {
        MakeCurrent();
        buildDepth++;
        // Guard catches what the builder throws, so the depth still comes back down and components
        // already added are still activated.
        Guard("build", builder);
        buildDepth--;

        if (buildDepth == 0 && deferredCreation.Count > 0)
        {
            var created = RentComponents();
            created.AddRange(deferredCreation);
            // Emptied before the loop, as Activate skips components still listed here; walking a
            // copy also lets a create call run Build again.
            deferredCreation.Clear();
            foreach (var c in created)
            {
                Activate(c);
            }

            Return(created);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        Keep(c);
        if (buildDepth > 0)
        {
            deferredCreation.Add(c);
        }
        else
        {
            Activate(c);
        }
    }

    internal void OnActivationChanged(GameObject root, bool active)
    {
        var hierarchy = RentObjects();
        var snapshot = RentComponents();
        Collect(root, hierarchy);
        foreach (var o in hierarchy)
        {
            // An object switched off itself stays inactive under an active parent, and its
            // children are skipped likewise.
            if (active && !o.ActiveInHierarchy)
            {
                continue;
            }

            // Copied per object, as a callback may add components to it during the walk.
            snapshot.Clear();
            snapshot.AddRange(o.ComponentList);
            foreach (var c in snapshot)
            {
                if (active)
                {
                    Activate(c);
                }
                else if (c.EnableCalled)
                {
                    CallDisable(c);
                    c.StopAllRoutines();
                }
            }
        }

        Return(snapshot);
        Return(hierarchy);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            Activate(c);
        }
        else
        {
            CallDisable(c);
        }
    }

    private void Activate(Component c)
    {
        if (!c.IsAlive || buildDepth > 0 && deferredCreation.Contains(c) || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (c.Stage == ComponentStage.New)
        {
            c.MoveTo(ComponentStage.Created);
            Guard("create", c, static c => c.OnCreate());
        }

        // Checked again, as OnCreate may have destroyed, disabled or already enabled the
        // component, or deactivated its object.
        if (c.IsAlive && c.Enabled && !c.EnableCalled && c.GameObject.ActiveInHierarchy)
        {
            c.MoveTo(c.HasStarted ? ComponentStage.Running : ComponentStage.Enabled);
            Guard("enable", c, static c => c.OnEnable());
            if (!c.HasStarted && !pendingStart.Contains(c))
            {
                pendingStart.Add(c);
            }
        }
    }

    private void CallDisable(Component c)
    {
        if (!c.EnableCalled)
        {
            return;
        }

        c.MoveTo(c.HasStarted ? ComponentStage.Disabled : ComponentStage.Created);
        Guard("disable", c, static c => c.OnDisable());
    }
}
