using System.Reflection;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// Every game and engine type scripts may use, as code-built member tables. To open a class of yours to scripts,
/// write one small static class beside it (for UITrapPanel: ui/UITrapPanelLua.cs) with
/// <c>public static HostType Binding { get; } = HostType.For&lt;UITrapPanel&gt;("UITrapPanel").Summary("...")
/// .Inherit(LuaBehaviourHttpLua.Binding).Method(...).Doc("what it does", "name: type").Build();</c>. That is the
/// only place to edit: every such class of this assembly is found here, its type of our own is open to scripts,
/// and docs/script-api.md is regenerated from it with <c>dotnet run --project tools/Publish -- script-api docs/script-api.md</c>.
/// </summary>
public static class LuaBindings
{
    public static IReadOnlyList<HostType> All { get; } = Discover();

    private static HostType[] Discover() =>
    [
        .. typeof(LuaBindings).Assembly.GetTypes()
            .Where(t => t.IsAbstract && t.IsSealed && t.IsPublic)
            .Select(t => t.GetProperty("Binding", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(p => p is not null && p.PropertyType == typeof(HostType))
            .Select(p => (HostType)p!.GetValue(null)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal),
    ];
}
