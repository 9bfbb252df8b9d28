using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// Moves widgets (and, through <see cref="Turned"/>, anything else) between a wide and a tall arrangement when the window turns: each registered widget has an anchored
/// position for each, applied as soon as the window's shape crosses over (and once at the start).
/// </summary>
public sealed class HudLayout : Component
{
    private readonly List<(RectTransform Rect, Vector2 Wide, Vector2 Tall)> places = [];
    private readonly List<(Transform Transform, float Wide, float Tall)> scales = [];
    private bool? portrait;

    public bool IsPortrait => portrait ?? false;

    /// <summary>Raised after the widgets moved, with true for the tall arrangement; for what is not a widget (a camera).</summary>
    public event Action<bool>? Turned;

    /// <summary>Places <paramref name="rect"/> at <paramref name="wide"/> in a wide window and at <paramref name="tall"/> in a tall one.</summary>
    public HudLayout Add(RectTransform rect, Vector2 wide, Vector2 tall)
    {
        places.Add((rect, wide, tall));
        portrait = null;
        return this;
    }

    /// <summary>Scales <paramref name="transform"/> by <paramref name="wide"/> in a wide window and by <paramref name="tall"/> in a tall one.</summary>
    public HudLayout AddScale(Transform transform, float wide, float tall)
    {
        scales.Add((transform, wide, tall));
        portrait = null;
        return this;
    }

    protected override void OnStart() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var now = Canvas.IsPortrait(GameObject.World.Input.ScreenSize);
        if (portrait == now)
        {
            return;
        }

        portrait = now;
        foreach (var (rect, wide, tall) in places)
        {
            if (rect.IsAlive)
            {
                rect.AnchoredPosition = now ? tall : wide;
            }
        }

        foreach (var (transform, wide, tall) in scales)
        {
            var scale = now ? tall : wide;
            transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        Turned?.Invoke(now);
    }
}
