using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The UI objects scripts made on the current screen, per script machine. It sits on an object of the screen, so it
/// goes when the screen goes and takes every object a script made with it, wherever the script put them (under a
/// panel that stays across screens too). A machine keeps at most <see cref="ScriptQuotas.MaxMadeObjects"/> alive.
/// </summary>
internal sealed class ScriptMadeObjects : Component
{
    public const string ObjectName = "ScriptMadeObjects";

    private readonly Dictionary<ScriptVm, List<GameObject>> made = [];

    /// <summary>The current screen's list, made with the screen's first script object.</summary>
    public static ScriptMadeObjects For(World world) => Find(world) ?? new GameObject(ObjectName).AddComponent<ScriptMadeObjects>();

    /// <summary>Objects of <paramref name="machine"/> alive on the current screen.</summary>
    public static int CountIn(World world, ScriptVm machine) => Find(world)?.CountOf(machine) ?? 0;

    /// <summary>Destroys an object a script of <paramref name="machine"/> made on the current screen; any other object is refused.</summary>
    public static void Destroy(World world, ScriptVm machine, GameObject o)
    {
        if (Find(world) is not { } list || !list.made.TryGetValue(machine, out var objects) || !objects.Remove(o))
        {
            throw new ScriptException($"Destroy refused: '{o.Name}' was not made by a script of this machine on this screen");
        }

        o.Destroy();
    }

    // Inactive too: a script that switches the list's object off must not get a fresh quota.
    private static ScriptMadeObjects? Find(World world) => world.FindComponents<ScriptMadeObjects>(includeInactive: true).FirstOrDefault();

    private int CountOf(ScriptVm machine) => made.TryGetValue(machine, out var list) ? Prune(list) : 0;

    /// <summary>Refuses a new object once <paramref name="machine"/> has its limit alive.</summary>
    public void CheckRoom(ScriptVm machine, string what)
    {
        if (CountOf(machine) >= ScriptQuotas.MaxMadeObjects)
        {
            throw new ScriptException($"{what} refused: a script machine keeps at most {ScriptQuotas.MaxMadeObjects} UI objects on a screen (limit MaxMadeObjects; destroy one first)");
        }
    }

    public void Add(ScriptVm machine, GameObject o)
    {
        if (!made.TryGetValue(machine, out var list))
        {
            list = [];
            made[machine] = list;
        }

        list.Add(o);
    }

    protected override void OnDestroyed()
    {
        foreach (var list in made.Values)
        {
            foreach (var o in list)
            {
                o.Destroy();
            }
        }

        made.Clear();
    }

    private static int Prune(List<GameObject> list)
    {
        list.RemoveAll(static o => !o.IsAlive);
        return list.Count;
    }
}
