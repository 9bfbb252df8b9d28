using System.Reflection;

namespace Dogfight.Engine;

/// <summary>The per-frame calls a component type overrides, so each stage walks only the components it concerns.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    AfterFrame = 4,
}

/// <summary>Reads which per-frame calls a component type overrides.</summary>
internal static class ComponentHookReader
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static ComponentHooks Read(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            hooks |= ComponentHooks.Frame;
        }

        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            hooks |= ComponentHooks.PhysicsStep;
        }

        if (Overrides(type, nameof(Component.OnAfterFrame)))
        {
            hooks |= ComponentHooks.AfterFrame;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
