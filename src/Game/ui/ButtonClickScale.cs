using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// Press feedback for a button: a click makes it jump up by <see cref="scaleOff"/> over its resting scale, then it
/// shrinks back by <see cref="speed"/> every frame. The last step stops exactly at the resting scale, so a button
/// never settles smaller than it was laid out.
/// </summary>
public sealed class ButtonClickScale : Component
{
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public float startX { get; private set; }

    public float startY { get; private set; }

    public RectTransform? rectran { get; private set; }

    /// <summary>How far the x and y scales jump up on a press.</summary>
    public float scaleOff { get; set; } = 0.25f;

    /// <summary>How much the x and y scales shrink per frame.</summary>
    public float speed { get; private set; }
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        speed = 0.075f;
        rectran = GetComponent<RectTransform>();
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick += OnPress;
        }
        else
        {
            Log.Warning($"ButtonClickScale on '{Name}': no Button on the object; presses will not show.");
        }

        var scale = Transform.LocalScale;
        startX = scale.X;
        startY = scale.Y;
    }

    protected override void OnFrame()
    {
        var scale = Transform.LocalScale;
        if (scale.X > startX)
        {
            // y follows x step for step, so the last, shortened step leaves both at rest together.
            var step = MathF.Min(speed, scale.X - startX);
            Transform.LocalScale = new Vector3(scale.X - step, scale.Y - step, scale.Z);
        }
    }

    private void OnPress() => Transform.LocalScale = new Vector3(startX + scaleOff, startY + scaleOff, Transform.LocalScale.Z);
}
