using System.Text;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The object trees of the screens scripts drive, read from the scenes themselves: each scene is built in a world of
/// its own and walked, so the reference names exactly what <c>Find</c> and <c>Transform:Find</c> reach.
/// </summary>
public static class ScreenTrees
{
    /// <summary>The scenes listed, with what drives them; the launch scene's objects stay for the whole run.</summary>
    public static IReadOnlyList<(string Scene, string About, int Depth)> Scenes { get; } =
    [
        (LaunchScene.Name, "Built once at start (children not listed: they are the game's own). All but the loading screen (`LaunchCamera`, `Canvas`) stay on every screen; `LuaTimerTicker`'s script and the advert scripts run on them.", 1),
        (FrameStartScene.Name, "The start screen: `StartPanel` runs `UIStartPanel`, `Trap1` runs `UITrapPanel` once opened.", int.MaxValue),
        (FrameEndScene.Name, "The end screen: `EndPanel` runs `UIEndPanel`.", int.MaxValue),
    ];

    /// <summary>
    /// The trees as Markdown. Builds every listed scene in a fresh world and leaves a fresh empty world behind, so
    /// call it where nothing else is running (the publisher, a test of its own).
    /// </summary>
    /// <param name="bound">Component type to its name under <c>CS</c>, for the types scripts can use.</param>
    public static string Markdown(IReadOnlyDictionary<Type, string> bound)
    {
        var text = new StringBuilder();
        var settings = GameSettings.Current;
        var data = Directory.CreateTempSubdirectory("dogfight-screens-");
        var previousData = settings.DataDirectory;
        settings.DataDirectory = data.FullName;
        try
        {
            foreach (var (scene, about, depth) in Scenes)
            {
                var world = World.Reset();
                SceneCatalog.RegisterAll(world.Scenes);
                world.Scenes.LoadNow(scene);
                text.Append($"\n### {scene}\n\n{about}\n\n");
                foreach (var root in world.Objects.Where(o => o.IsAlive && o.Transform.Parent is null).ToList())
                {
                    Walk(text, root.Transform, 0, depth, bound);
                }
            }
        }
        finally
        {
            World.Reset();
            settings.DataDirectory = previousData;
            data.Delete(recursive: true);
        }

        return text.ToString();
    }

    private static void Walk(StringBuilder text, Transform t, int level, int depth, IReadOnlyDictionary<Type, string> bound)
    {
        var o = t.GameObject;
        var components = string.Join(", ", o.Components.Select(c => bound.TryGetValue(c.GetType(), out var name)
            ? $"[{name}](#cs{name.ToLowerInvariant()})"
            : c.GetType().Name));
        text.Append(' ', level * 2).Append($"- `{o.Name}`");
        if (!o.ActiveSelf)
        {
            text.Append(" (hidden)");
        }

        if (components.Length > 0)
        {
            text.Append(": ").Append(components);
        }

        text.Append('\n');
        if (level + 1 >= depth)
        {
            return;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(text, t.GetChild(i), level + 1, depth, bound);
        }
    }
}
