using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Shows the player's spawn shield while it holds: the plane blinks, the health bar turns shield blue with "护盾"
/// beside it. All of it goes back as the shield ends (its time is up, or the player fired).
/// </summary>
public sealed class SpawnShieldMark : Component
{
    public const string Caption = "护盾";
    private const double BlinkSeconds = 0.12;
    public static readonly Color ShieldBlue = new(90, 200, 255);
    private PlaneFlight? blinking;
    private Color restColour;
    private bool marked;

    public Image? HealthFill { get; set; }

    public Text? Label { get; set; }

    /// <summary>True while the mark is up.</summary>
    public bool Showing => marked;

    protected override void OnStart()
    {
        if (HealthFill is not null)
        {
            restColour = HealthFill.Color;
        }

        if (Label is not null)
        {
            Label.Content = Caption;
            Label.Enabled = false;
        }
    }

    protected override void OnAfterFrame()
    {
        var flight = KitPlayer.Flight;
        var shielded = Alive(flight) && !flight!.IsDead && flight.Shielded;
        if (blinking is not null && (!shielded || blinking != flight))
        {
            ShowModel(blinking, true);
            blinking = null;
        }

        if (shielded)
        {
            blinking = flight;
            ShowModel(flight!, (long)(GameObject.World.Time.Time / BlinkSeconds) % 2 == 0);
        }

        if (shielded == marked)
        {
            return;
        }

        marked = shielded;
        if (HealthFill is not null)
        {
            HealthFill.Color = shielded ? ShieldBlue : restColour;
        }

        if (Label is not null)
        {
            Label.Enabled = shielded;
        }
    }

    private static void ShowModel(PlaneFlight flight, bool shown)
    {
        if (flight.Model is { } model && model.GameObject.IsAlive)
        {
            Show(model, shown);
        }
    }

    // The drawn model and what it carries (the side marker).
    private static void Show(Transform t, bool shown)
    {
        if (t.GameObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Enabled = shown;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Show(t.GetChild(i), shown);
        }
    }
}
