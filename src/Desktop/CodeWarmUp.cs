using System.Reflection;
using System.Runtime.CompilerServices;
using Dogfight.Engine;

namespace Dogfight.Desktop;

/// <summary>
/// Compiles the game's code on a background thread of low priority while the menus show, so the round's first
/// frames do not compile the flight model, the pilots and the weapons as they first run (tens of milliseconds
/// under a busy machine). Generic methods and methods without a body are left to compile when first called.
/// </summary>
internal static class CodeWarmUp
{
    /// <summary>Starts the compiling; once per run is enough.</summary>
    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
    }

    private static void Run()
    {
        Assembly[] assemblies =
        [
            typeof(Kit.PlaneFlight).Assembly,
            typeof(Game.GameBootstrap).Assembly,
            typeof(World).Assembly,
            typeof(CodeWarmUp).Assembly,
        ];
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = [.. ex.Types.OfType<Type>()];
            }

            foreach (var type in types)
            {
                try
                {
                    Prepare(type);
                }
                catch (Exception)
                {
                    // Whatever stops a type here (it would escape this thread and end the game), its code
                    // compiles when it is first called, as it would anyway.
                }
            }
        }
    }

    private static void Prepare(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        if (type.ContainsGenericParameters)
        {
            return;
        }

        foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null)
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
    }
}
