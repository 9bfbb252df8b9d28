namespace Dogfight.Engine.UI;

/// <summary>The order canvases and their widgets are drawn in: by sort order, then depth first. Hits go the other way.</summary>
public static class UiTree
{
    public static void CollectGraphics(World world, List<Graphic> into)
    {
        into.Clear();
        var canvases = world.FindComponents<Canvas>().OrderBy(c => c.SortOrder).ToArray();
        foreach (var canvas in canvases)
        {
            Walk(canvas.Transform, into);
        }
    }

    /// <summary>The topmost raycast target under a window pixel, or null.</summary>
    public static Graphic? HitTest(World world, System.Numerics.Vector2 screenPoint, System.Numerics.Vector2 screenSize)
    {
        var graphics = new List<Graphic>();
        CollectGraphics(world, graphics);
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (g.RaycastTarget && g.Rect is { } rect && rect.ScreenRect(screenSize).Contains(screenPoint))
            {
                return g;
            }
        }

        return null;
    }

    private static void Walk(Transform t, List<Graphic> into)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in t.GameObject.Components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled)
            {
                into.Add(g);
            }
        }

        foreach (var child in t.Children)
        {
            if (child.GameObject.GetComponent<Canvas>() is null)
            {
                Walk(child, into);
            }
        }
    }
}
