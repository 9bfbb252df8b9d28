using System.Numerics;

namespace Dogfight.Engine;

/// <summary>A template object: a named factory whose copies are built whole before their creation calls run.</summary>
public sealed class Prefab(string name, Func<GameObject> factory)
{
    public string Name { get; } = name;

    public GameObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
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

    /// <summary>A copy at the position and rotation the template gives itself.</summary>
    public GameObject InstantiateInPlace()
    {
        GameObject? made = null;
        World.Current.Build(() => made = factory());
        return made!;
    }

    public override string ToString() => Name;
}
