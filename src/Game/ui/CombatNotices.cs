/*
 * Turns battle events into timed on-screen notices. OnStart makes the feed rows, caches the death
 * texts, hides the widgets and subscribes to the battlefield and the game panel. The handlers
 * OnHit, OnDown and OnEnded fill widgets in and start countdowns, OnAfterFrame runs those
 * countdowns and hides what has expired, and OnDestroyed unsubscribes. The widgets are assigned
 * from outside and each may be null, in which case its notice is skipped; FeedAnchor must be set
 * before OnStart, since the rows are made only there.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Makes the fight readable: a hit marker where the player's shot lands, a red flash with an arrow towards where the
/// player was hit from, a "被 … 击落" (shot down by …) notice while the player is down, a kill feed (shooter → victim in side
/// colours) and the round's result. Every widget is made once and reused, and the texts shown are built before the
/// round, so hits and deaths allocate nothing.
/// </summary>
public sealed class CombatNotices : Component
{
    public const string Crashed = "坠毁";
    public const string Victory = "胜利";
    public const string Defeat = "失败";

    private const float HitMarkSeconds = 0.3f;
    private const float FlashSeconds = 0.6f;
    private const float FeedSeconds = 5f;
    private const float DamageArrowRadius = 170f;
    /// <summary>
    /// The handlers are kept as delegates made once in the constructor, so OnDestroyed removes the
    /// same instances that OnStart added.
    /// </summary>
    private readonly Action<PlaneFlight, Projectile> onHit;
    private readonly Action<PlaneFlight> onDown;
    private readonly Action<bool> onEnded;
    private readonly List<FeedRow> rows = [];
    /// <summary>
    /// Indexed by roster number and filled once in OnStart, so a name changed later does not reach
    /// the death notice, while the feed asks the roster each time.
    /// </summary>
    private string[] shotDownBy = [];
    private Battlefield? field;
    private UIGamePanel? panel;
    /// <summary>
    /// Seconds left for the hit mark; flashLeft does the same for the flash and the arrow together.
    /// Zero or less means idle.
    /// </summary>
    private float hitMarkLeft;
    private float flashLeft;
    /// <summary>
    /// The row the next kill will overwrite. The rows are used as a ring, so the newest kill is in
    /// the row before this one.
    /// </summary>
    private int nextRow;

    public CombatNotices()
    {
        onHit = OnHit;
        onDown = OnDown;
        onEnded = OnEnded;
    }

    /// <summary>Drawn where the player's shot lands.</summary>
    public Image? HitMark { get; set; }

    /// <summary>The red flash round the screen when the player is hit.</summary>
    public Image? DamageFlash { get; set; }

    /// <summary>Points from the middle of the screen towards where the hit came from.</summary>
    public Image? DamageArrow { get; set; }

    /// <summary>Who shot the player down, while the player waits to respawn.</summary>
    public Text? DeathNotice { get; set; }

    /// <summary>The result of the round, once a side has reached the target.</summary>
    public Text? ResultBanner { get; set; }

    public Text? ResultScore { get; set; }

    /// <summary>Where the kill feed's rows hang from (top right under the view button); rows go downwards.</summary>
    public RectTransform? FeedAnchor { get; set; }

    /// <summary>
    /// Read once, when the rows are made; changing it afterwards has no effect. With 0 there is no
    /// feed, and OnDown stops after the death notice.
    /// </summary>
    public int FeedRows { get; set; } = 4;

    /// <summary>The camera the player sees through; hit marks and arrows are placed for it.</summary>
    public PlaneMarkers? Markers { get; set; }

    /// <summary>How many kill-feed rows are showing.</summary>
    public int FeedShowing
    {
        get
        {
            var n = 0;
            foreach (var row in rows)
            {
                n += row.Left > 0 ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The row made for the newest kill, or null before the first.</summary>
    public (Text Shooter, Text Victim)? NewestFeedRow => rows.Count == 0 || rows[Previous(nextRow)].Left <= 0 ? null : (rows[Previous(nextRow)].Shooter, rows[Previous(nextRow)].Victim);

    /// <summary>"Shot down by" a roster name, as the death notice shows it.</summary>
    public static string ShotDownBy(string name) => "被 " + name + " 击落";

    protected override void OnStart()
    {
        MakeFeedRows();
        var roster = RoundManager.Instance;
        // A negative player count is treated as zero, since an array cannot have a negative
        // length.
        shotDownBy = new string[Math.Max(roster.GetPlayerCount(), 0)];
        for (var i = 0; i < shotDownBy.Length; i++)
        {
            shotDownBy[i] = ShotDownBy(roster.GetName(i));
        }

        Hide(HitMark);
        Hide(DamageFlash);
        Hide(DamageArrow);
        Hide(DeathNotice);
        Hide(ResultBanner);
        Hide(ResultScore);
        field = Battlefield.Existing(GameObject.World);
        if (field is not null)
        {
            field.PlaneHit += onHit;
            field.PlaneDown += onDown;
        }

        panel = UIGamePanel.Instance;
        if (panel is not null)
        {
            panel.RoundEnded += onEnded;
        }
    }

    protected override void OnDestroyed()
    {
        if (field is not null)
        {
            field.PlaneHit -= onHit;
            field.PlaneDown -= onDown;
        }

        if (panel is not null)
        {
            panel.RoundEnded -= onEnded;
        }
    }

    protected override void OnAfterFrame()
    {
        var dt = GameObject.World.Time.DeltaTime;
        if (hitMarkLeft > 0 && HitMark is not null)
        {
            hitMarkLeft -= dt;
            HitMark.Enabled = hitMarkLeft > 0;
            // The mark pops in at one and a half times its size and shrinks to normal: with 0.3 s
            // left the scale is 1.5, with 0.15 s left 1.25, at the end 1. The Max keeps the last
            // frame's overshoot from taking it below 1.
            var pop = 1f + (MathF.Max(hitMarkLeft, 0f) / HitMarkSeconds * 0.5f);
            HitMark.Transform.LocalScale = new Vector3(pop, pop, 1f);
        }

        if (flashLeft > 0)
        {
            flashLeft -= dt;
            // Fades in a straight line: with 0.3 s of 0.6 left, alpha is 0.5, giving the flash 0.3
            // and the arrow 0.5. On the last step the clamp gives 0, which makes Fade switch both
            // off.
            var alpha = Math.Clamp(flashLeft / FlashSeconds, 0f, 1f);
            Fade(DamageFlash, alpha * 0.6f);
            Fade(DamageArrow, alpha);
        }

        var player = KitPlayer.Flight;
        // The notice has no timer; it goes on the first frame the player's plane exists and is no
        // longer dead.
        if (DeathNotice is not null && DeathNotice.Enabled && Alive(player) && !player!.IsDead)
        {
            DeathNotice.Enabled = false;
        }

        foreach (var row in rows)
        {
            if (row.Left <= 0)
            {
                continue;
            }

            row.Left -= dt;
            row.Rect.GameObject.SetActive(row.Left > 0);
        }
    }

    private void MakeFeedRows()
    {
        // Existing rows are never made twice, and without an anchor the feed stays empty.
        if (FeedAnchor is null || rows.Count > 0)
        {
            return;
        }

        for (var i = 0; i < FeedRows; i++)
        {
            var row = ScreenWidgets.Panel(FeedAnchor.Transform, "KillFeedRow", new Color(10, 16, 36, 150), 10);
            // Rows are 38 high and 44 apart, so the first four sit at y -20, -64, -108 and -152
            // with a gap of 6. OnDown uses the same x and spacing when it reorders them, so the
            // two must be changed together.
            var rect = row.Rect.Place(new Vector2(1f, 1f), new Vector2(-160, -20 - (i * 44)), new Vector2(320, 38));
            var shooter = ScreenWidgets.Label(row.Transform, "Shooter", string.Empty, 20, Color.White, TextAlignment.MiddleRight);
            shooter.Rect.Place(new Vector2(0f, 0.5f), new Vector2(72, 0), new Vector2(130, 34));
            var arrow = UiFactory.Panel(row.Transform, "Arrow", Color.White);
            arrow.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22, 22));
            arrow.Sprite = HudSprites.PointerAt(0);
            arrow.RaycastTarget = false;
            var victim = ScreenWidgets.Label(row.Transform, "Victim", string.Empty, 20, Color.White, TextAlignment.MiddleLeft);
            victim.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-72, 0), new Vector2(130, 34));
            rows.Add(new FeedRow(rect, shooter, arrow, victim));
            row.GameObject.SetActive(false);

            // Edge arrows keep clear of the rows showing.
            Markers?.KeepClear.Add(rect);
        }
    }

    private void OnHit(PlaneFlight victim, Projectile projectile)
    {
        var player = KitPlayer.Flight;
        // A player who is missing or already dead gets neither hit marks nor flashes.
        if (!Alive(player) || player!.IsDead)
        {
            return;
        }

        var camera = Markers?.ActiveCamera();
        var screen = GameObject.World.Input.ScreenSize;
        if (projectile.Owner is { } owner && owner == player.GameObject && HitMark is not null)
        {
            // The canvas centre is the fallback, used when there is no camera or the victim cannot
            // be projected onto the screen.
            var point = Canvas.SizeFor(screen) / 2f;
            if (camera is not null && CameraProjection.WorldToScreen(camera, victim.Transform.Position, screen, out var pixel))
            {
                point = RectTransform.ScreenToCanvas(pixel, screen);
            }

            if (HitMark.TryGetRect(out var mark))
            {
                mark.Place(Vector2.Zero, point, mark.SizeDelta);
            }

            // Red marks a round whose damage covers the HP the victim has at this moment: HP 20
            // against damage 25 is red, HP 30 stays white.
            HitMark.Color = victim.HP <= projectile.DamageAmount ? new Color(255, 80, 60) : Color.White;
            HitMark.Enabled = true;
            hitMarkLeft = HitMarkSeconds;
        }

        if (victim == player)
        {
            flashLeft = FlashSeconds;
            Fade(DamageFlash, 0.6f);
            if (DamageArrow is not null && camera is not null)
            {
                // Where the round came from: back along its path from the plane.
                var from = victim.Transform.Position - (projectile.Velocity * 0.5f);
                var inFront = CameraProjection.WorldToScreen(camera, from, screen, out var pixel);
                var canvas = Canvas.SizeFor(screen);
                var centre = canvas / 2f;
                var direction = RectTransform.ScreenToCanvas(pixel, screen) - centre;
                // A point behind the camera projects mirrored through the centre, so the direction
                // is turned round to keep the arrow on the correct side.
                direction = inFront ? direction : -direction;
                // A source in line with the view gives almost no direction, and normalising a zero
                // vector yields NaN; the arrow then points straight down.
                if (direction.LengthSquared() < 1e-6f)
                {
                    direction = -Vector2.UnitY;
                }

                direction = Vector2.Normalize(direction);
                if (DamageArrow.TryGetRect(out var arrow))
                {
                    arrow.Place(Vector2.Zero, centre + (direction * DamageArrowRadius), arrow.SizeDelta);
                }

                // The angle is in degrees, anticlockwise from the right: a direction of (0, 1)
                // gives 90, and (-1, 0) gives 180.
                DamageArrow.Sprite = HudSprites.PointerAt(MathF.Atan2(direction.Y, direction.X) * MathUtil.Rad2Deg);
                Fade(DamageArrow, 1f);
            }
        }
    }

    private void OnDown(PlaneFlight plane)
    {
        // Planes without a roster index get no notice and no feed row.
        if (!KillCredit.TryIndex(plane.GameObject, out var victim))
        {
            return;
        }

        var attacker = plane.LastAttacker;
        // Credit needs an attacker that still counts as live and has a roster index. Failing any
        // of these, shooter is -1 and the death is shown as a crash.
        var credited = attacker is not null && plane.LastAttackerIsLive && KillCredit.TryIndex(attacker, out _);
        var shooter = credited && KillCredit.TryIndex(attacker!, out var index) ? index : -1;
        if (plane == KitPlayer.Flight && DeathNotice is not null)
        {
            // The upper bound matters because the texts were counted at the start; an index beyond
            // them falls back to the crash text.
            DeathNotice.Content = shooter >= 0 && shooter < shotDownBy.Length ? shotDownBy[shooter] : Crashed;
            DeathNotice.Enabled = true;
        }

        if (rows.Count == 0)
        {
            return;
        }

        var roster = RoundManager.Instance;
        var row = rows[nextRow];
        // Steps round the ring: with four rows, 0, 1, 2, 3, then 0 again. A fifth kill within five
        // seconds therefore replaces the oldest row before its time is up.
        nextRow = (nextRow + 1) % rows.Count;
        if (shooter >= 0)
        {
            row.Shooter.Content = roster.GetName(shooter);
            row.Shooter.Color = SidePalette.Of(roster.GetColor(shooter));
            row.Arrow.Enabled = true;
        }
        else
        {
            row.Shooter.Content = Crashed;
            row.Shooter.Color = new Color(220, 220, 220);
            row.Arrow.Enabled = false;
        }

        row.Victim.Content = roster.GetName(victim);
        row.Victim.Color = SidePalette.Of(roster.GetColor(victim));
        row.Left = FeedSeconds;
        row.Rect.GameObject.SetActive(true);

        // Newest on top: the others move down one place, oldest last.
        var newest = Previous(nextRow);
        for (var i = 0; i < rows.Count; i++)
        {
            // Walks back from the newest row. With four rows and newest = 1, the places from the
            // top go to rows 1, 0, 3 and 2; adding rows.Count keeps the index from going negative.
            rows[(newest - i + rows.Count) % rows.Count].Rect.AnchoredPosition = new Vector2(-160, -20 - (i * 44));
        }
    }

    private void OnEnded(bool blueWon)
    {
        if (panel is null || ResultBanner is null)
        {
            return;
        }

        Hide(DeathNotice);
        // A round can end with neither side at the goal. The death notice is still cleared then,
        // but no result is announced.
        var decided = panel.countFriend >= panel.goal || panel.countEnemy >= panel.goal;
        if (!decided)
        {
            return;
        }

        ResultBanner.Content = blueWon ? Victory : Defeat;
        ResultBanner.Color = blueWon ? ScreenWidgets.Gold : SidePalette.Red;
        ResultBanner.Enabled = true;
        if (ResultScore is not null)
        {
            ResultScore.Content = $"蓝队 {panel.countFriend} : {panel.countEnemy} 红队";
            ResultScore.Enabled = true;
        }
    }

    /// <summary>
    /// Steps back with wrap-around: with four rows, 0 gives 3. The rows must not be empty, as the
    /// remainder would divide by zero; both callers check that first.
    /// </summary>
    private int Previous(int i) => (i - 1 + rows.Count) % rows.Count;

    private static void Hide(Graphic? graphic)
    {
        if (graphic is not null)
        {
            graphic.Enabled = false;
        }
    }

    private static void Fade(Graphic? graphic, float alpha)
    {
        if (graphic is null)
        {
            return;
        }

        // Nearly invisible graphics are switched off instead of being drawn. Only the alpha byte
        // changes, so the colour set on the widget is kept: 0.6 becomes 153.
        graphic.Enabled = alpha > 0.01f;
        graphic.Color = graphic.Color with { A = (byte)(Math.Clamp(alpha, 0f, 1f) * 255) };
    }

    private sealed class FeedRow(RectTransform rect, Text shooter, Image arrow, Text victim)
    {
        public RectTransform Rect { get; } = rect;

        public Text Shooter { get; } = shooter;

        public Image Arrow { get; } = arrow;

        public Text Victim { get; } = victim;

        /// <summary>
        /// Seconds this row stays up. Above zero means showing; OnAfterFrame counts it down and
        /// deactivates the row's object when it runs out.
        /// </summary>
        public float Left { get; set; }
    }
}
