using System.Numerics;

namespace Dogfight.Engine.UI;

/// <summary>
/// The order canvases and their widgets are drawn in: by sort order, then depth first. Hits go the other way.
/// Callers pass their own lists so a frame's walk allocates nothing.
/// </summary>
public static class UiTree
{
    /// <summary>Fills <paramref name="into"/> with the drawn graphics in order; <paramref name="canvases"/> is scratch.</summary>
    public static void CollectGraphics(World world, List<Graphic> into, List<Canvas> canvases)
    {
        into.Clear();
        canvases.Clear();
        // Indexed: a foreach over the read-only list boxes its enumerator.
        var all = world.Canvases;
        for (var i = 0; i < all.Count; i++)
        {
            var canvas = all[i];
            if (canvas.IsActiveAndEnabled)
            {
                canvases.Add(canvas);
            }
        }

        // Insertion sort: stable, so canvases of one order keep the order they were made in.
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > item.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = item;
        }

        foreach (var canvas in canvases)
        {
            Walk(canvas.Transform, into);
        }

        canvases.Clear();
    }

    /// <summary>The topmost raycast target under a window pixel, or null.</summary>
    public static Graphic? HitTest(World world, Vector2 screenPoint, Vector2 screenSize) =>
        HitTest(world, screenPoint, screenSize, [], []);

    /// <summary>The topmost raycast target under a window pixel, or null; the lists are scratch.</summary>
    public static Graphic? HitTest(World world, Vector2 screenPoint, Vector2 screenSize, List<Graphic> graphics, List<Canvas> canvases)
    {
        CollectGraphics(world, graphics, canvases);
        Graphic? hit = null;
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (g.RaycastTarget && g.TryGetRect(out var rect) && rect.ScreenRect(screenSize).Contains(screenPoint))
            {
                hit = g;
                break;
            }
        }

        graphics.Clear();
        return hit;
    }

    private static void Walk(Transform t, List<Graphic> into)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in t.GameObject.ComponentList)
        {
            if (c is Graphic g && g.IsActiveAndEnabled)
            {
                into.Add(g);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<Canvas>() is null)
            {
                Walk(child, into);
            }
        }
    }
}
