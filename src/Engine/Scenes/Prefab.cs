using System.Numerics;

namespace Dogfight.Engine;

/// <summary>
/// A template object: a named factory whose copies are built whole before their creation calls run. Copies handed
/// back with <see cref="Recycle"/> are parked (inactive) and handed out again by the next
/// <see cref="Instantiate(Vector3, Quaternion, Transform?)"/>, so things made and gone many times a round (planes,
/// wrecks) are built once.
/// </summary>
public sealed class Prefab(string name, Func<GameObject> factory)
{
    private readonly Stack<GameObject> parked = new(8);
    private readonly List<Component> reusing = new(16);
    private readonly List<GameObject> stocked = new(8);

    // Made with the template, not on the first copy handed out again mid-round.
    private readonly Action<Component> reuseCall = static c => ((IReusable)c).OnReuse();

    public string Name { get; } = name;

    /// <summary>Copies waiting to be handed out again.</summary>
    public int ParkedCount => parked.Count;

    public GameObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (TakeParked() is { } copy)
        {
            copy.Transform.SetParent(parent);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            Reuse(copy);
            return copy;
        }

        return Make(position, rotation, parent);
    }

    /// <summary>Makes and parks copies until <paramref name="count"/> wait in the current world, so the first ones needed in play are made beforehand.</summary>
    public void Stock(int count)
    {
        var world = World.Current;
        var waiting = 0;
        while (parked.TryPop(out var copy))
        {
            if (copy.IsAlive && !copy.PendingDestroy && copy.World == world)
            {
                stocked.Add(copy);
                waiting++;
            }
        }

        // Copies of other worlds or scenes that are gone are dropped here.
        for (var i = stocked.Count - 1; i >= 0; i--)
        {
            parked.Push(stocked[i]);
        }

        stocked.Clear();
        for (; waiting < count; waiting++)
        {
            Recycle(Make(Vector3.Zero, Quaternion.Identity, null));
        }
    }

    /// <summary>A copy at the position and rotation the template gives itself.</summary>
    public GameObject InstantiateInPlace()
    {
        GameObject? made = null;
        World.Current.Build(() => made = factory());
        return made!;
    }

    /// <summary>
    /// Parks a copy of this template (it goes inactive at once) for the next <see cref="Instantiate(Vector3, Quaternion, Transform?)"/>.
    /// Parked copies go with their scene like any object; one that is gone by then is passed over.
    /// </summary>
    public void Recycle(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (!copy.IsAlive || parked.Contains(copy))
        {
            return;
        }

        copy.SetActive(false);
        parked.Push(copy);
    }

    public override string ToString() => Name;

    private GameObject Make(Vector3 position, Quaternion rotation, Transform? parent)
    {
        GameObject? made = null;
        World.Current.Build(() =>
        {
            made = factory();
            if (parent is not null)
            {
                made.Transform.SetParent(parent);
            }

            made.Transform.Position = position;
            made.Transform.Rotation = rotation;
        });
        return made!;
    }

    private GameObject? TakeParked()
    {
        var world = World.Current;
        while (parked.TryPop(out var copy))
        {
            if (copy.IsAlive && !copy.PendingDestroy && copy.World == world)
            {
                return copy;
            }
        }

        return null;
    }

    // Every reusable component of the copy, children's too, is reset before the copy is enabled again.
    private void Reuse(GameObject copy)
    {
        reusing.Clear();
        Collect(copy.Transform);
        foreach (var c in reusing)
        {
            if (c.IsAlive)
            {
                copy.World.Guard("reuse", c, reuseCall);
            }
        }

        reusing.Clear();
        copy.SetActive(true);
    }

    private void Collect(Transform t)
    {
        foreach (var c in t.GameObject.ComponentList)
        {
            if (c is IReusable)
            {
                reusing.Add(c);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i));
        }
    }
}
