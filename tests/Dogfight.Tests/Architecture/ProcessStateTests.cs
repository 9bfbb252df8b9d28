using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Hosts.WeChat;
using Dogfight.Kit;
using Dogfight.Scripting;

namespace Dogfight.Tests.Architecture;

/// <summary>
/// Every piece of mutable state belongs to a game (its world and the world's per-game values), so games run side by
/// side and tests in parallel. A static field that can change, or a static collection that can, is process-wide
/// state: only the few below may exist, each for the reason given.
/// </summary>
public sealed class ProcessStateTests
{
    /// <summary>The process-wide state the code keeps on purpose ("Type.field", or "Type.*" for its readonly statics) and why it cannot belong to a game.</summary>
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["World.slotCount"] = "numbers the per-game value holders: which index each holder has in every world, not a value of any game",
        ["ScriptWatchdog.Machines"] = "one watchdog thread serves every script machine of the process, so one clock thread does not run per game",
        ["ScriptWatchdog.now"] = "the watchdog's coarse clock, read by every machine's count hook; real time is the same for every game",
        ["ScriptWatchdog.thread"] = "the watchdog's one thread, started on first use and kept for the process",
        ["SharedBudget.depth"] = "thread-static: a shared budget scope spans the host calls on the stack of the thread running one game",
        ["SharedBudget.epoch"] = "thread-static, with the scope depth beside it",
        ["NumberText.Texts"] = "a table of immutable number texts made once, the same in every game",

        // Models and pictures built from code on first use (locked or Lazy) and never changed afterwards: the same
        // for every game, so every game shares them rather than building its own copy.
        ["EffectModels.*"] = "meshes of shots and puffs",
        ["PlaneModels.*"] = "the planes' meshes, painted and marked per side",
        ["FlightEnvironment.*"] = "the arena's sea, sky, clouds, islands and the terrain they make",
        ["MenuBackdrop.*"] = "the menus' sea and cloud meshes",
        ["HudSprites.*"] = "the HUD's pictures",
        ["IntMapContext.<Default>k__BackingField"] = "the JSON source generator's context: type metadata, the same for every game and safe from any thread",
        ["GameSettingsContext.<Default>k__BackingField"] = "the settings file's JSON source generator context: type metadata, the same for every game and safe from any thread",
    };

    private static readonly Assembly[] Sources =
    [
        typeof(World).Assembly,
        typeof(ScriptVm).Assembly,
        typeof(Battlefield).Assembly,
        typeof(WeChatHost).Assembly,
        typeof(GameBootstrap).Assembly,
        typeof(DesktopRunner).Assembly,
    ];

    [Fact]
    public void No_mutable_static_outside_the_process_wide_list()
    {
        var found = MutableStatics().ToList();
        var unlisted = found.Where(f => !ProcessWide.Keys.Any(k => Covers(k, f))).Select(f => f.Name).ToList();
        Assert.True(unlisted.Count == 0, "mutable statics that belong to a game (or to the list, with a reason):\n" + string.Join('\n', unlisted));

        // An entry whose field went away is removed too, so the list stays the true one.
        var stale = ProcessWide.Keys.Where(k => !found.Any(f => Covers(k, f))).ToList();
        Assert.True(stale.Count == 0, "listed but gone:\n" + string.Join('\n', stale));
    }

    // "Type.*" stands for every readonly static of the type; a field that can be set again is always named.
    private static bool Covers(string entry, (string Name, bool ReadOnly) field) =>
        entry.EndsWith(".*", StringComparison.Ordinal) ? field.ReadOnly && field.Name.StartsWith(entry[..^1], StringComparison.Ordinal) : entry == field.Name;

    private static IEnumerable<(string Name, bool ReadOnly)> MutableStatics()
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in Sources.SelectMany(a => a.GetTypes()))
        {
            // Lambda caches and the like are the compiler's, written once with the same value.
            if (IsCompilerGenerated(type))
            {
                continue;
            }

            foreach (var field in type.GetFields(statics))
            {
                if (field.IsLiteral || (field.IsInitOnly && !IsShared(field.FieldType)))
                {
                    continue;
                }

                if (field.IsDefined(typeof(CompilerGeneratedAttribute)) && !field.Name.EndsWith("k__BackingField", StringComparison.Ordinal))
                {
                    continue;
                }

                yield return ($"{Name(type)}.{field.Name}", field.IsInitOnly);
            }
        }
    }

    private static bool IsCompilerGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<'))
            {
                return true;
            }
        }

        return false;
    }

    // What a readonly static holds can still change: a collection, one of our objects with state, or either of them
    // made on first use (Lazy) or kept in an immutable array.
    private static bool IsShared(Type type)
    {
        if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(Lazy<>) || type.GetGenericTypeDefinition() == typeof(System.Collections.Immutable.ImmutableArray<>)))
        {
            return IsShared(type.GetGenericArguments()[0]);
        }

        return IsMutableCollection(type) || IsMutableObjectOfOurs(type);
    }

    private static bool IsMutableCollection(Type type)
    {
        if (type.IsArray)
        {
            return true;
        }

        if (type.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen" || type == typeof(string))
        {
            return false;
        }

        return type.IsAssignableTo(typeof(ICollection)) || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>) && !IsReadOnlyWrapper(type));
    }

    // One of our classes whose instances change (a template with its parked copies, a driver with its state): held
    // in a static, it is shared by every game as surely as a static field is.
    private static bool IsMutableObjectOfOurs(Type type) =>
        Sources.Contains(type.Assembly) && !type.IsValueType && !(type.IsGenericType && type.GetGenericTypeDefinition() == typeof(PerGame<>)) && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !f.IsInitOnly || IsMutableCollection(f.FieldType));

    private static bool IsReadOnlyWrapper(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(System.Collections.ObjectModel.ReadOnlyCollection<>);

    private static string Name(Type type) => type.DeclaringType is { } outer ? $"{Name(outer)}.{type.Name}" : type.Name;
}
