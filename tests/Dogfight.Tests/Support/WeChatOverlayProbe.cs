/*
 * Walks an object's tree depth first, parent before children, to collect its visible texts or find
 * a widget by name.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Tests.Support;

/// <summary>Reads what the host's overlays show: texts and named widgets under an object.</summary>
internal static class WeChatOverlayProbe
{
    public static List<string> Texts(GameObject root)
    {
        var found = new List<string>();
        Walk(root, o =>
        {
            // An inactive object is skipped, yet its children are still visited.
            if (o.ActiveInHierarchy && o.GetComponent<Text>() is { } text)
            {
                found.Add(text.Content);
            }
        });
        return found;
    }

    public static GameObject? Named(GameObject root, string name)
    {
        GameObject? hit = null;
        // The first live match in walk order is kept, active or not.
        Walk(root, o => hit ??= o.Name == name && o.IsAlive ? o : null);
        return hit;
    }

    /// <summary>
    /// Single throws unless exactly one canvas has the name.
    /// </summary>
    public static GameObject Overlay(World world, string name) =>
        world.FindComponents<Canvas>().Single(c => c.Name == name).GameObject;

    private static void Walk(GameObject o, Action<GameObject> visit)
    {
        visit(o);
        foreach (var child in o.Transform.Children)
        {
            Walk(child.GameObject, visit);
        }
    }
}
