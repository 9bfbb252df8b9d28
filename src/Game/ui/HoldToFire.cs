using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// The fire button's behaviour: each press is one click of the HUD's fire operation (one shot and one vibration),
/// and while the button stays held the weapon keeps firing each time it is ready, without vibrating again. A press
/// makes the button jump as the other buttons do, and it stays lit while held. Pointers hold it through the button's
/// press events; keys and drivers through <see cref="Hold"/>.
/// </summary>
public sealed class HoldToFire : Component
{
    private const float PopSize = 0.25f;
    private const float PopShrinkPerFrame = 0.075f;
    private Button? button;
    private int pointers;
    private bool driven;
    private bool swallowClick;
    private Color restColour;
    private Vector3 restScale = Vector3.One;

    /// <summary>The HUD whose fire operation the button works.</summary>
    public UIGamePanel? Panel { get; set; }

    /// <summary>The button's face, lit while held.</summary>
    public Image? Face { get; set; }

    /// <summary>Presses so far (each one vibrated once).</summary>
    public int Presses { get; private set; }

    public bool IsHeld => pointers > 0 || driven;

    /// <summary>Holds the button down (true) or lets it go, as a key or a driver does; going down is one press.</summary>
    public void Hold(bool down)
    {
        if (down && !IsHeld)
        {
            Press();
        }

        driven = down;
    }

    protected override void OnStart()
    {
        restScale = Transform.LocalScale;
        if (Face is not null)
        {
            restColour = Face.Color;
        }

        button = GetComponent<Button>();
        if (button is null)
        {
            return;
        }

        button.Pressed += _ =>
        {
            if (!IsHeld)
            {
                Press();
            }

            pointers++;
        };
        button.Released += _ =>
        {
            pointers = Math.Max(0, pointers - 1);

            // The release's own click would be a second press.
            swallowClick = true;
        };
        button.OnClick += () =>
        {
            if (swallowClick)
            {
                swallowClick = false;
                return;
            }

            Press();
        };
    }

    protected override void OnFrame()
    {
        if (IsHeld && !GameObject.World.Time.Paused && KitPlayer.HudWeapon is { } weapon && Alive(weapon) && weapon.CurrentReady)
        {
            Panel?.FireHeld();
        }
    }

    protected override void OnAfterFrame()
    {
        swallowClick = false;
        var scale = Transform.LocalScale;
        if (scale.X > restScale.X)
        {
            var step = MathF.Min(PopShrinkPerFrame, scale.X - restScale.X);
            Transform.LocalScale = new Vector3(scale.X - step, scale.Y - step, scale.Z);
        }

        if (Face is not null)
        {
            Face.Color = IsHeld ? ScreenWidgets.Lighter(restColour, 0.3f) with { A = 255 } : restColour;
        }
    }

    protected override void OnDisable()
    {
        pointers = 0;
        driven = false;
    }

    private void Press()
    {
        Presses++;
        Transform.LocalScale = new Vector3(restScale.X + PopSize, restScale.Y + PopSize, restScale.Z);
        Panel?.OnbtnFireClick();
    }
}
