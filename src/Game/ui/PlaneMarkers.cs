using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Helps the player find the fight: a side-coloured diamond (and the pilot's name when near) over every plane in
/// view, an arrow at the screen's edge towards each enemy out of view, a gunsight ahead of the player's nose, and a
/// lead mark where to aim at the enemy nearest the nose (it turns red where the aim assist takes over).
/// Widgets are made once and reused, so it allocates nothing per frame. What it shows can be read back, as a
/// player reads the screen.
/// </summary>
public sealed class PlaneMarkers : Component
{
    private const float EdgeInset = 30f;
    private const float ArrowClearance = 24f;
    private const float NameRange = 380f;
    private readonly List<Marker> markers = [];
    private readonly List<RectTransform> arrows = [];
    private RectTransform? sight;
    private Image? leadMark;
    private int used;
    private int arrowsUsed;
    private float leadCone = 30f;
    private float leadRange = 1000f;

    /// <summary>Most planes marked at once.</summary>
    public int Capacity { get; set; } = 24;

    /// <summary>How far ahead of the nose the gunsight sits.</summary>
    public float SightDistance { get; set; } = 260f;

    public FlightView? View { get; set; }

    /// <summary>Widgets the edge arrows keep clear of (score board, buttons, health bar, stick).</summary>
    public List<RectTransform> KeepClear { get; } = [];

    /// <summary>Plane markers showing this frame; marker i is at <see cref="MarkerAt"/>(i), in canvas units.</summary>
    public int MarkersShown => used;

    public Vector2 MarkerAt(int i) => markers[i].Rect.AnchoredPosition;

    public bool MarkerIsEnemy(int i) => markers[i].Image.Color == SidePalette.Red;

    public int ArrowsShown => arrowsUsed;

    public Vector2 ArrowAt(int i) => arrows[i].AnchoredPosition;

    public bool SightShown => sight is not null && sight.GameObject.ActiveSelf;

    public Vector2 SightAt => sight?.AnchoredPosition ?? Vector2.Zero;

    public bool LeadShown => leadMark is not null && leadMark.GameObject.ActiveSelf;

    public Vector2 LeadAt => leadMark?.Rect.AnchoredPosition ?? Vector2.Zero;

    /// <summary>True while the lead mark is inside the aim assist's reach.</summary>
    public bool LeadLocked { get; private set; }

    protected override void OnCreate()
    {
        for (var i = 0; i < Capacity; i++)
        {
            var marker = UiFactory.Panel(Transform, "Marker", Color.White);
            marker.Sprite = HudSprites.Diamond;
            marker.RaycastTarget = false;
            var label = UiFactory.Label(marker.Transform, "Name", string.Empty, 16, Color.White);
            label.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, 14), new Vector2(200, 22));
            label.GameObject.AddComponent<Shadow>();
            markers.Add(new Marker(marker.Rect, marker, label));
            marker.GameObject.SetActive(false);

            var arrow = UiFactory.Panel(Transform, "EdgeArrow", SidePalette.Red);
            arrow.RaycastTarget = false;
            arrows.Add(arrow.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(34, 34)));
            arrow.GameObject.SetActive(false);
        }

        var sightObject = UiFactory.Panel(Transform, "Gunsight", new Color(255, 255, 255, 190));
        sightObject.Sprite = HudSprites.Sight;
        sightObject.RaycastTarget = false;
        sight = sightObject.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(54, 54));
        sightObject.GameObject.SetActive(false);

        var lead = UiFactory.Panel(Transform, "LeadMark", ScreenWidgets.Gold);
        leadMark = lead;
        leadMark.Sprite = HudSprites.Ring;
        leadMark.RaycastTarget = false;
        lead.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(34, 34));
        lead.GameObject.SetActive(false);
    }

    protected override void OnStart()
    {
        leadCone = TuningValues.Float("LeadMarkCone", 30f, 0f, 90f);
        leadRange = TuningValues.Float("LeadMarkRange", 1000f, 0f, 5000f);
    }

    protected override void OnAfterFrame()
    {
        var world = GameObject.World;
        var field = Battlefield.Existing(world);
        var camera = ActiveCamera();
        var screen = world.Input.ScreenSize;
        var canvas = Canvas.SizeFor(screen);
        var player = KitPlayer.Flight;
        var playerAlive = Alive(player) && !player!.IsDead;
        used = 0;
        arrowsUsed = 0;
        var leadShown = false;
        if (field is not null && camera is not null)
        {
            for (var i = 0; i < field.Planes.Count; i++)
            {
                var plane = field.Planes[i];
                if (plane == player || plane.IsDead)
                {
                    continue;
                }

                var isEnemy = plane.GameObject.Tag == "Enemy";
                var inFront = CameraProjection.WorldToScreen(camera, plane.Transform.Position, screen, out var pixel);
                var onScreen = inFront && pixel.X >= 0 && pixel.Y >= 0 && pixel.X <= screen.X && pixel.Y <= screen.Y;
                var point = RectTransform.ScreenToCanvas(pixel, screen);
                if (onScreen && used < markers.Count)
                {
                    var distance = Vector3.Distance(plane.Transform.Position, camera.Transform.Position);
                    ShowMarker(markers[used++], plane, point, distance, isEnemy);
                }
                else if (!onScreen && isEnemy && arrowsUsed < arrows.Count)
                {
                    ShowArrow(arrows[arrowsUsed++], point, canvas, inFront, KeepClear);
                }
            }

            // The lead mark for the enemy nearest the nose; the gunsight then sits on the nose at that enemy's
            // distance, so the two meet exactly when the nose points at the lead.
            var sightDistance = SightDistance;
            var weapon = KitPlayer.HudWeapon;
            if (playerAlive && leadMark is not null && Alive(weapon) && weapon!.Weapons.Count > 0
                && weapon.AssistTarget(field, weapon.Weapons[Math.Clamp(weapon.CurrentWeapon, 0, weapon.Weapons.Count - 1)], leadCone, leadRange, out _, out var lead)
                && CameraProjection.WorldToScreen(camera, lead, screen, out var leadPixel))
            {
                leadShown = true;
                var offset = lead - player!.Transform.Position;
                sightDistance = MathF.Max(Vector3.Dot(offset, player.Transform.Forward), 30f);
                LeadLocked = weapon.AssistCone > 0 && MathUtil.Angle(player.Transform.Forward, offset) < weapon.AssistCone;
                leadMark.Color = LeadLocked ? SidePalette.Red : ScreenWidgets.Gold;
                leadMark.Rect.AnchoredPosition = RectTransform.ScreenToCanvas(leadPixel, screen);
            }

            if (sight is not null)
            {
                var sightPixel = Vector2.Zero;
                var ahead = playerAlive && CameraProjection.WorldToScreen(camera, player!.Transform.Position + (player.Transform.Forward * sightDistance), screen, out sightPixel);
                sight.GameObject.SetActive(ahead);
                if (ahead)
                {
                    sight.AnchoredPosition = RectTransform.ScreenToCanvas(sightPixel, screen);
                }
            }
        }

        if (leadMark is not null && leadMark.GameObject.ActiveSelf != leadShown)
        {
            leadMark.GameObject.SetActive(leadShown);
        }

        if (!leadShown)
        {
            LeadLocked = false;
        }

        for (var i = used; i < markers.Count; i++)
        {
            markers[i].Rect.GameObject.SetActive(false);
        }

        for (var i = arrowsUsed; i < arrows.Count; i++)
        {
            arrows[i].GameObject.SetActive(false);
        }
    }

    private static void ShowMarker(Marker marker, PlaneFlight plane, Vector2 point, float distance, bool isEnemy)
    {
        var colour = isEnemy ? SidePalette.Red : SidePalette.Blue;
        marker.Rect.GameObject.SetActive(true);
        var size = Math.Clamp(3000f / MathF.Max(distance, 1f), 18f, 44f);
        marker.Rect.Place(Vector2.Zero, point, new Vector2(size, size));
        marker.Image.Color = colour;
        var near = distance < NameRange;
        marker.Label.Enabled = near;
        if (near && KillCredit.TryIndex(plane.GameObject, out var index))
        {
            marker.Label.Content = RoundManager.Instance.GetName(index);
            marker.Label.Color = colour;
        }
    }

    private static void ShowArrow(RectTransform arrow, Vector2 point, Vector2 canvas, bool inFront, List<RectTransform> keepClear)
    {
        var centre = canvas / 2f;
        var direction = point - centre;
        if (!inFront)
        {
            direction = -direction;
        }

        if (direction.LengthSquared() < 1e-6f)
        {
            direction = -Vector2.UnitY;
        }

        arrow.GameObject.SetActive(true);
        arrow.AnchoredPosition = ArrowPlace(centre, direction, canvas, keepClear);
        var image = arrow.GetComponent<Image>();
        if (image is not null)
        {
            image.Sprite = HudSprites.PointerAt(MathF.Atan2(direction.Y, direction.X) * MathUtil.Rad2Deg);
        }
    }

    /// <summary>
    /// Where an edge arrow pointing along <paramref name="direction"/> from the centre sits: out towards the inset
    /// border of the canvas, but stopped short of the first widget to keep clear of that lies on its way.
    /// </summary>
    public static Vector2 ArrowPlace(Vector2 centre, Vector2 direction, Vector2 canvas, List<RectTransform> keepClear)
    {
        var half = centre - new Vector2(EdgeInset);
        var reach = MathF.Min(half.X / MathF.Max(MathF.Abs(direction.X), 1e-4f), half.Y / MathF.Max(MathF.Abs(direction.Y), 1e-4f));
        foreach (var widget in keepClear)
        {
            if (!widget.IsAlive || !widget.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var r = widget.CanvasRect(canvas);
            var min = r.Min - new Vector2(ArrowClearance);
            var max = r.Max + new Vector2(ArrowClearance);

            // Where the ray from the centre enters the box (slab test); boxes round the centre itself are ignored.
            var enter = 0f;
            var leave = float.MaxValue;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? centre.X : centre.Y;
                var d = axis == 0 ? direction.X : direction.Y;
                var lo = axis == 0 ? min.X : min.Y;
                var hi = axis == 0 ? max.X : max.Y;
                if (MathF.Abs(d) < 1e-6f)
                {
                    if (o < lo || o > hi)
                    {
                        enter = float.MaxValue;
                    }

                    continue;
                }

                var t0 = (lo - o) / d;
                var t1 = (hi - o) / d;
                enter = MathF.Max(enter, MathF.Min(t0, t1));
                leave = MathF.Min(leave, MathF.Max(t0, t1));
            }

            if (enter > 0 && enter <= leave && enter < reach)
            {
                reach = enter;
            }
        }

        return centre + (direction * reach);
    }

    /// <summary>The enabled camera among the view's cameras: the one the player sees the world through.</summary>
    public Camera? ActiveCamera()
    {
        if (View is null || !View.IsAlive)
        {
            return null;
        }

        foreach (var entry in View.Cameras)
        {
            if (entry is not null && entry.IsAlive && entry.GetComponent<Camera>() is { IsActiveAndEnabled: true } cam)
            {
                return cam;
            }
        }

        return null;
    }

    private sealed record Marker(RectTransform Rect, Image Image, Text Label);
}
