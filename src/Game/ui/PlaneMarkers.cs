using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Helps the player find the fight: a side-coloured diamond (and the pilot's name when near) over every plane in
/// view, an arrow at the screen's edge towards each enemy out of view, a gunsight ahead of the player's nose, and a
/// lead mark where to aim at the enemy nearest the nose (it turns red where the aim assist takes over). Edge arrows
/// never lie over the HUD's widgets, a warning showing, the gunsight, or the player's own plane where a view on it
/// shows it large (the cockpit's nose). Widgets are made once and reused, so it allocates nothing per frame. What
/// it shows can be read back, as a player reads the screen.
/// </summary>
public sealed class PlaneMarkers : Component
{
    private const float EdgeInset = 30f;
    private const float ArrowClearance = 24f;
    private const float NameRange = 380f;
    private const float SightSize = 54f;

    // How far an arrow steps back towards the middle while it lies over the own plane.
    private const float ShapeStep = 6f;
    private readonly List<Marker> markers = [];
    private readonly List<RectTransform> arrows = [];

    // Where each edge arrow of this frame points from (a canvas point, and whether it is ahead of the camera); the
    // arrows are placed once the gunsight and the own plane's outline are known.
    private readonly List<(Vector2 Point, bool InFront)> arrowTargets = [];
    private readonly RectF[] movingClear = new RectF[1];
    private int movingClearCount;

    // The own plane as the view from on board it shows it: canvas corners, three a triangle, made once per model.
    private Vector2[] shape = [];
    private int shapeCorners;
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

    /// <summary>
    /// Widgets the edge arrows keep clear of (score board, warning, buttons, health bar, stick, kill feed), while
    /// they show.
    /// </summary>
    public List<RectTransform> KeepClear { get; } = [];

    /// <summary>
    /// The player's own plane as a view from on board it shows it (canvas units, three corners a triangle), while it
    /// shows away from the view's middle (the cockpit's nose and wings): the edge arrows keep off it. Empty otherwise.
    /// </summary>
    public ReadOnlySpan<Vector2> OwnPlaneShape => shape.AsSpan(0, shapeCorners);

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
        // Room for an arrow target per arrow from the start: growing it in play would make garbage.
        arrowTargets.Capacity = Capacity;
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
        sight = sightObject.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(SightSize, SightSize));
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
        arrowTargets.Clear();
        movingClearCount = 0;
        shapeCorners = 0;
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
                else if (!onScreen && isEnemy && arrowTargets.Count < arrows.Count)
                {
                    arrowTargets.Add((point, inFront));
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
                    movingClear[movingClearCount++] = new RectF(sight.AnchoredPosition.X - (SightSize / 2f), sight.AnchoredPosition.Y - (SightSize / 2f), SightSize, SightSize);
                }
            }

            // Beside the wing the plane fills the middle of the view, as it does behind it; from the cockpit its nose
            // and wings lie round the bottom.
            if (playerAlive && OnBoard(camera, player!))
            {
                Project(player!, camera, screen);
                if (Covers(OwnPlaneShape, canvas / 2f, 0f))
                {
                    shapeCorners = 0;
                }
            }

            foreach (var (point, inFront) in arrowTargets)
            {
                ShowArrow(arrows[arrowsUsed++], point, canvas, inFront, KeepClear, movingClear.AsSpan(0, movingClearCount), OwnPlaneShape);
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

    private static void ShowArrow(RectTransform arrow, Vector2 point, Vector2 canvas, bool inFront, List<RectTransform> keepClear, ReadOnlySpan<RectF> alsoClear, ReadOnlySpan<Vector2> shapeToAvoid)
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
        arrow.AnchoredPosition = ArrowPlace(centre, direction, canvas, keepClear, alsoClear, shapeToAvoid);
        var image = arrow.GetComponent<Image>();
        if (image is not null)
        {
            image.Sprite = HudSprites.PointerAt(MathF.Atan2(direction.Y, direction.X) * MathUtil.Rad2Deg);
        }
    }

    /// <summary>
    /// Where an edge arrow pointing along <paramref name="direction"/> from the centre sits: as far out towards the
    /// inset border of the canvas as it can go without lying over a widget of <paramref name="keepClear"/> that
    /// shows, a box of <paramref name="alsoClear"/> or a triangle of <paramref name="shapeToAvoid"/> (canvas units,
    /// three corners a triangle). Boxes round the centre itself are passed.
    /// </summary>
    public static Vector2 ArrowPlace(Vector2 centre, Vector2 direction, Vector2 canvas, List<RectTransform> keepClear, ReadOnlySpan<RectF> alsoClear = default, ReadOnlySpan<Vector2> shapeToAvoid = default)
    {
        direction = direction.LengthSquared() > 1e-12f ? Vector2.Normalize(direction) : -Vector2.UnitY;
        var half = centre - new Vector2(EdgeInset);
        var reach = MathF.Min(half.X / MathF.Max(MathF.Abs(direction.X), 1e-4f), half.Y / MathF.Max(MathF.Abs(direction.Y), 1e-4f));
        while (true)
        {
            reach = OutOfBoxes(centre, direction, canvas, keepClear, alsoClear, reach);
            if (reach <= ShapeStep || !Covers(shapeToAvoid, centre + (direction * reach), ArrowClearance))
            {
                return centre + (direction * reach);
            }

            reach -= ShapeStep;
        }
    }

    // Back from the reach to the near side of each box the arrow would lie in, until it lies in none.
    private static float OutOfBoxes(Vector2 centre, Vector2 direction, Vector2 canvas, List<RectTransform> keepClear, ReadOnlySpan<RectF> alsoClear, float reach)
    {
        for (var pass = 0; pass <= keepClear.Count + alsoClear.Length; pass++)
        {
            var moved = false;
            foreach (var widget in keepClear)
            {
                if (Shows(widget))
                {
                    moved |= StepOut(widget.CanvasRect(canvas), centre, direction, ref reach);
                }
            }

            foreach (var box in alsoClear)
            {
                moved |= StepOut(box, centre, direction, ref reach);
            }

            if (!moved)
            {
                break;
            }
        }

        return reach;
    }

    // Whether a square of half-size half round the point overlaps a triangle of the shape (separating axes).
    private static bool Covers(ReadOnlySpan<Vector2> triangles, Vector2 point, float half)
    {
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = triangles[i] - point;
            var b = triangles[i + 1] - point;
            var c = triangles[i + 2] - point;
            if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < -half || MathF.Min(a.X, MathF.Min(b.X, c.X)) > half
                || MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < -half || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > half)
            {
                continue;
            }

            if (!Separates(a, b, c, half) && !Separates(b, c, a, half) && !Separates(c, a, b, half))
            {
                return true;
            }
        }

        return false;
    }

    // Whether the edge from a to b, with the triangle's third corner on its other side, keeps the square (at the
    // origin) wholly off the triangle.
    private static bool Separates(Vector2 a, Vector2 b, Vector2 third, float half)
    {
        var normal = new Vector2(b.Y - a.Y, a.X - b.X);
        var edge = Vector2.Dot(normal, a);
        var inside = Vector2.Dot(normal, third) - edge;
        var reach = half * (MathF.Abs(normal.X) + MathF.Abs(normal.Y));
        return inside >= 0 ? edge > reach : -edge > reach;
    }

    private static bool Shows(RectTransform widget) =>
        widget.IsAlive && widget.GameObject.ActiveInHierarchy && widget.GetComponent<Graphic>() is not { Enabled: false };

    // Moves the arrow's distance along the ray back to where the ray enters the box (grown by the arrow's
    // clearance) when the arrow would lie in it; false when it does not. A box the centre is in stays ignored.
    private static bool StepOut(RectF r, Vector2 centre, Vector2 direction, ref float reach)
    {
        var min = r.Min - new Vector2(ArrowClearance);
        var max = r.Max + new Vector2(ArrowClearance);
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
                    return false;
                }

                continue;
            }

            var t0 = (lo - o) / d;
            var t1 = (hi - o) / d;
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            leave = MathF.Min(leave, MathF.Max(t0, t1));
        }

        if (enter <= 0 || enter > leave || reach <= enter || reach > leave)
        {
            return false;
        }

        reach = enter;
        return true;
    }

    // Whether the camera rides on the plane (the cockpit and wing views).
    private static bool OnBoard(Camera camera, PlaneFlight plane)
    {
        for (var t = camera.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t == plane.Transform)
            {
                return true;
            }
        }

        return false;
    }

    // The plane's drawn model as the camera shows it, into the shape: its triangles in canvas units, the parts behind
    // the camera cut off at the near clip (a triangle cut so keeps the box round what is left of it, as two).
    private void Project(PlaneFlight plane, Camera camera, Vector2 screen)
    {
        if (plane.Model?.GameObject.GetComponent<MeshRenderer>() is not { Mesh: { } mesh } model)
        {
            return;
        }

        var triangles = mesh.Triangles;
        if (shape.Length < triangles.Length * 2)
        {
            shape = new Vector2[triangles.Length * 2];
        }

        var view = camera.Transform;
        var inverse = Quaternion.Inverse(view.Rotation);
        var focal = screen.Y * 0.5f / MathF.Tan(MathUtil.Rad(camera.FieldOfView) / 2f);
        var near = MathF.Max(camera.NearClip, 0.01f);
        Span<Vector3> corner = stackalloc Vector3[3];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var behind = 0;
            for (var k = 0; k < 3; k++)
            {
                corner[k] = Vector3.Transform(model.Transform.TransformPoint(mesh.Vertices[triangles[i + k]]) - view.Position, inverse);
                behind += corner[k].Z > near ? 0 : 1;
            }

            if (behind == 3)
            {
                continue;
            }

            if (behind == 0)
            {
                for (var k = 0; k < 3; k++)
                {
                    shape[shapeCorners++] = ToCanvas(corner[k], focal, screen);
                }

                continue;
            }

            // Cut at the near clip: the box round the corners in front and the points where the edges cross it.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var k = 0; k < 3; k++)
            {
                var a = corner[k];
                var b = corner[(k + 1) % 3];
                if (a.Z > near)
                {
                    var p = ToCanvas(a, focal, screen);
                    (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
                }

                if ((a.Z > near) != (b.Z > near))
                {
                    var p = ToCanvas(Vector3.Lerp(a, b, (near - a.Z) / (b.Z - a.Z)) with { Z = near }, focal, screen);
                    (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
                }
            }

            shape[shapeCorners++] = min;
            shape[shapeCorners++] = new Vector2(max.X, min.Y);
            shape[shapeCorners++] = max;
            shape[shapeCorners++] = min;
            shape[shapeCorners++] = max;
            shape[shapeCorners++] = new Vector2(min.X, max.Y);
        }
    }

    // A point in the camera's space to canvas units (y up), through the window pixel it shows at.
    private static Vector2 ToCanvas(Vector3 local, float focal, Vector2 screen) =>
        RectTransform.ScreenToCanvas(new Vector2((screen.X * 0.5f) + (focal * local.X / local.Z), (screen.Y * 0.5f) - (focal * local.Y / local.Z)), screen);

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
