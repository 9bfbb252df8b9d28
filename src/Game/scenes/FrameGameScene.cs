/*
 * Assembles the battle scene in one pass from Build, creating game objects, attaching components
 * and wiring them to each other by hand. BuildHud runs before the camera and the key and pad input
 * are made, because these are then joined to the markers and the fire button it created. Templates
 * wraps Plane in one Prefab per role, for the player and for both spawners, and the three sets
 * share one Armoury. A plane's explosion is a wreck template from a dictionary held per game, so
 * planes of one role share it whatever their side.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Kit;
using Dogfight.Kit.Models;

namespace Dogfight.Game;

/// <summary>
/// The "FrameGame" scene: the chase camera with the player's plane templates, the two sides' spawners, the
/// battlefield over the sea and islands, and the HUD with score bars, stick, fire button, message and countdown.
/// </summary>
public static class FrameGameScene
{
    public const string Name = "FrameGame";

    public static void Build()
    {
        var armoury = new Armoury(o => o.AddComponent<Damage>());
        // Comes before BuildHud, which assigns these sprites to its images.
        HudSprites.Prepare();

        var field = new GameObject("Battlefield").AddComponent<Battlefield>();
        field.Centre = FlightEnvironment.Centre + new Vector3(0, 150, 0);
        field.Radius = 1500f;
        field.SafeAltitude = 45f;
        field.Ceiling = 650f;
        field.Terrain = FlightEnvironment.Terrain;

        new GameObject("Environment").AddComponent<EnvCreate>().ENVPrefab = FlightEnvironment.Template;

        // The stick is discarded here because the panel already holds its object as btnJoy; the
        // fire button is kept for the keyboard and gamepad below.
        var panel = BuildHud(out _, out var fire);

        var cameraObject = new GameObject("FlightCamera");
        // The camera starts 16 units to the +X side of the spawn point and 8 above it, aimed at a
        // point 10 beyond it towards -X. It therefore looks along -X, dropping 8 over 26 units,
        // about 17 degrees below level.
        cameraObject.Transform.Position = FlightView.SpawnPosition + new Vector3(16, 8, 0);
        cameraObject.Transform.LookAt(FlightView.SpawnPosition + new Vector3(-10, 0, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = FlightEnvironment.SkyColor;
        camera.FarClip = 20000f;
        var view = cameraObject.AddComponent<FlightView>();

        // A chase camera held close behind the plane: it turns with the nose at once and neither coasts nor bounces.
        view.TurnSpeedMult = 40f;
        view.FollowSpeedMult = 50f;
        view.Listener = new GameObject("AudioListener").AddComponent<AudioListener>();
        // One template per role, so the array index is the role number: role 0 is named "Player0".
        view.PlayerPrefab = Templates("Player", role => Plane(role, SidePalette.Blue, player: true, "Player", armoury));
        cameraObject.AddComponent<SmokeClearance>().View = view;
        // PlaneMarkers sits on the "Markers" child and needs the search through children, while
        // CombatNotices is on the canvas itself. Both null-forgiving marks rely on BuildHud having
        // added these components.
        var markers = panel.GetComponentInChildren<PlaneMarkers>()!;
        markers.View = view;
        panel.GetComponent<CombatNotices>()!.Markers = markers;

        var controller = new GameObject("SpawnerController").AddComponent<SpawnerController>();
        // The sides start 1080 units apart along X, the friends 80 units lower than the enemies.
        // Friends wear the same blue as the player but carry their own tag, "Friend".
        controller.friendSpawner = Spawner("FriendSpawner", new Vector3(2080, 70, 60), "Friend", SidePalette.Blue, armoury);
        controller.enemySpawner = Spawner("EnemySpawner", new Vector3(1000, 150, 0), "Enemy", SidePalette.Red, armoury);

        var keys = new GameObject("FlightKeyboard").AddComponent<FlightKeyboard>();
        // The on-screen button is shared with the keyboard and the gamepad, so all three ways of
        // firing refer to the same Button.
        keys.FireButton = fire;
        var pad = keys.GameObject.AddComponent<FlightGamepad>();
        pad.FireButton = fire;
        new GameObject("RoundSounds").AddComponent<RoundSounds>();

        for (var role = 0; role < PlaneModels.Count; role++)
        {
            // Wreck creates the role's template if no plane has asked for it yet, and the later
            // calls from Plane get the same one back.
            Wreck(role).Stock(StockedWrecksPerRole);
        }

        // Runs only under --autoplay; registering again is a no-op.
        AutoplayDrivers.Register(FlightAutoplay.Shared);
    }

    /// <summary>
    /// Places one side's spawner and gives it that side's plane templates. The tag is set twice
    /// from the same argument, on the spawner and, through Plane, on its planes, so the two agree.
    /// </summary>
    private static EnemySpawner Spawner(string name, Vector3 at, string tag, Color side, Armoury armoury)
    {
        var o = new GameObject(name);
        o.Transform.Position = at;
        var spawner = o.AddComponent<EnemySpawner>();
        spawner.Tag = tag;
        spawner.radius = 60;
        spawner.Objectman = Templates(name, role => Plane(role, side, player: false, tag, armoury));
        return spawner;
    }

    /// <summary>
    /// Makes a Prefab for each role from 0 up to PlaneModels.Count, in role order. The call to make
    /// is wrapped in a lambda and left for the Prefab to run; each lambda captures its own role.
    /// With the prefix "EnemySpawner", role 2 is named "EnemySpawner2".
    /// </summary>
    private static Prefab[] Templates(string prefix, Func<int, GameObject> make) =>
        Enumerable.Range(0, PlaneModels.Count).Select(role => new Prefab(prefix + role, () => make(role))).ToArray();

    // Wrecks of one role in the air at once, made with the scene so the round's first deaths build nothing.
    private const int StockedWrecksPerRole = 4;

    /// <summary>
    /// Makes one plane of a role. The player flag alone picks the death component, so friendly
    /// planes get EnemyDead as well, despite their "Friend" tag.
    /// </summary>
    private static GameObject Plane(int role, Color side, bool player, string tag, Armoury armoury)
    {
        var plane = PlaneTemplates.Build(role, side, player, armoury);
        plane.Tag = tag;
        if (player)
        {
            plane.AddComponent<PlayerDead>();
        }
        else
        {
            plane.AddComponent<EnemyDead>();
        }

        // PlaneTemplates.Build must have put a PlaneFlight on the plane, or this line throws.
        plane.GetComponent<PlaneFlight>()!.ExplosionPrefab = Wreck(role);
        return plane;
    }

    // Each game has its own templates: their parked copies are objects of its world.
    private static readonly PerGame<Dictionary<int, Prefab>> WreckTemplates = new(static () => []);

    /// <summary>
    /// Looked up through the per-game holder at each use, so it yields the current game's
    /// dictionary; do not cache it in a static field.
    /// </summary>
    private static Dictionary<int, Prefab> Wrecks => WreckTemplates.Value;

    // What is left of a plane: its model, burnt dark, tumbling down trailing smoke, gone after a few seconds (and
    // kept by its template for the next plane of the role that goes down).
    private static Prefab Wreck(int role)
    {
        // The lookup and the insertion happen under one lock, so two callers in the same game
        // cannot each make a template for a role. The dictionary itself is the lock object, which
        // keeps separate games from blocking each other.
        lock (Wrecks)
        {
            if (!Wrecks.TryGetValue(role, out var prefab))
            {
                // Declared before it is assigned so that the factory can refer to its own
                // template. The lambda captures the variable, not its value: by the time it runs
                // after this assignment, ReturnTo receives the finished Prefab rather than null.
                Prefab? wreck = null;
                wreck = new Prefab("Wreck" + role, () =>
                {
                    var o = new GameObject("Wreck");
                    var renderer = o.AddComponent<MeshRenderer>();
                    renderer.Mesh = PlaneModels.ForRole(role);
                    renderer.Tint = new Color(90, 80, 75);
                    var body = o.AddComponent<RigidBody>();
                    body.Mass = 4000f;
                    body.Velocity = new Vector3(0, -28f, 0);
                    o.AddComponent<DeadEffect>();
                    var lifetime = o.AddComponent<DeadTime>();
                    lifetime.LifeTime = 3f;
                    lifetime.ReturnTo = wreck;
                    o.AddComponent<SmokeEmitter>();
                    return o;
                });
                prefab = wreck;
                Wrecks[role] = prefab;
            }

            return prefab;
        }
    }

    /// <summary>
    /// Builds the canvas and hands its parts to the components that drive them: UIGamePanel,
    /// RoundHud, SpawnShieldMark, HudLayout and CombatNotices. A widget created here does nothing
    /// more until one of these holds a reference to it.
    /// </summary>
    private static UIGamePanel BuildHud(out Joystick stick, out Button fire)
    {
        var canvas = UiFactory.Canvas("GamePanel", 5);
        // Must be on the canvas before WXTouchInputOverride, whose OnCreate looks up the
        // EventSystem once on its own object. If it found none, the override would never be
        // offered as the input source.
        canvas.AddComponent<EventSystem>();
        canvas.AddComponent<WXTouchInputOverride>();
        var panel = canvas.AddComponent<UIGamePanel>();
        panel.isQuick = GameSettings.Current.GamePanelIsQuick;
        canvas.AddComponent<RoundRecord>();
        var hud = canvas.AddComponent<RoundHud>();
        hud.Panel = panel;

        var markers = new GameObject("Markers", canvas.Transform);
        markers.AddComponent<RectTransform>().Stretch();
        var planeMarkers = markers.AddComponent<PlaneMarkers>();
        var layout = canvas.AddComponent<HudLayout>();

        // Score board: blue on the left, red on the right, the target between them.
        var board = ScreenWidgets.Panel(canvas.Transform, "ScoreBoard", new Color(16, 24, 48, 170), 22);
        board.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(700, 64));
        panel.imgBluePercent = Bar(board.Transform, "BlueBar", SidePalette.Blue, new Vector2(-190, -6));
        panel.imgRedPercent = Bar(board.Transform, "RedBar", SidePalette.Red, new Vector2(190, -6));
        panel.txtBlueScore = Score(board.Transform, "BlueScore", new Vector2(-310, 0), SidePalette.Blue);
        panel.txtRedScore = Score(board.Transform, "RedScore", new Vector2(310, 0), SidePalette.Red);
        SideLabel(board.Transform, "BlueLabel", "蓝队", new Vector2(-190, 17));
        SideLabel(board.Transform, "RedLabel", "红队", new Vector2(190, 17));
        var goal = ScreenWidgets.Label(board.Transform, "Goal", string.Empty, 22, ScreenWidgets.Gold);
        goal.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 40));
        hud.GoalLabel = goal;

        var warning = ScreenWidgets.Label(canvas.Transform, "Warning", string.Empty, 28, new Color(255, 210, 60));
        // HudLayout takes the rectangle and two offsets, the first being the one just given to
        // Place, so change both together. The second is the alternative position; for the warning
        // it is 82 units lower.
        layout.Add(warning.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -104), new Vector2(640, 40)), new Vector2(0, -104), new Vector2(0, -186));
        hud.Warning = warning;
        // Hidden at the start; the text is empty as well.
        hud.Warning!.Enabled = false;

        // Health and weapon under the plane.
        var health = ScreenWidgets.Panel(canvas.Transform, "Health", new Color(0, 0, 0, 140), 8);
        // The alternative offset lifts the bar by 360 units, from 36 to 396. The weapon label
        // below goes from 64 to 424, the same 360, so the 28 units between them are kept.
        layout.Add(health.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(320, 18)), new Vector2(0, 36), new Vector2(0, 396));
        var healthFill = ScreenWidgets.Panel(health.Transform, "Fill", new Color(90, 230, 110), 8);
        // Inset by 3 on each side, so the 320 by 18 back leaves a fill of 314 by 12 with a dark
        // rim.
        healthFill.Rect.Stretch(3, 3, 3, 3);
        healthFill.FillMethod = FillMethod.Horizontal;
        hud.HealthBar = healthFill;
        var shield = canvas.AddComponent<SpawnShieldMark>();
        // The same image is also RoundHud's health bar, so two components hold it; check both
        // before changing how it is coloured or filled.
        shield.HealthFill = healthFill;
        var shieldLabel = ScreenWidgets.Label(health.Transform, "Shield", SpawnShieldMark.Caption, 22, SpawnShieldMark.ShieldBlue);
        shieldLabel.Rect.Place(new Vector2(0f, 0.5f), new Vector2(-40, 0), new Vector2(70, 30));
        shield.Label = shieldLabel;
        var weaponLabel = ScreenWidgets.Label(canvas.Transform, "Weapon", string.Empty, 20, Color.White);
        layout.Add(weaponLabel.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(400, 30)), new Vector2(0, 64), new Vector2(0, 424));
        hud.WeaponLabel = weaponLabel;

        stick = Stick(canvas.Transform, out var joyObject);
        panel.btnJoy = joyObject;

        var fireImage = ScreenWidgets.Panel(canvas.Transform, "FireButton", new Color(235, 70, 60, 220), 0);
        fireImage.Rect.Place(new Vector2(1f, 0f), new Vector2(-170, 165), new Vector2(170, 170));
        var fireObject = fireImage.GameObject;
        fireImage.Sprite = HudSprites.Disc;
        fireImage.RaycastTarget = true;
        var fireLabel = ScreenWidgets.Label(fireObject.Transform, "Label", "开火", 40, Color.White);
        fireLabel.Rect.Stretch();
        fire = fireObject.AddComponent<Button>();
        // HoldToFire sits beside the Button on the same object and also gets the disc image, so
        // replacing the image means updating Face too.
        var hold = fireObject.AddComponent<HoldToFire>();
        hold.Panel = panel;
        hold.Face = fireImage;
        panel.btnFire = fireObject;

        var viewButton = ScreenWidgets.Button(canvas.Transform, "ViewButton", "视角 C", new Color(60, 90, 160), Color.White, 22, new Vector2(1f, 1f), new Vector2(-90, -44), new Vector2(130, 56));
        // World.Current is read at the click, not when the scene is built.
        viewButton.OnClick += () => KitPlayer.SwitchView(World.Current);
        layout.Add(viewButton.Rect, new Vector2(-90, -44), new Vector2(-90, -118));

        var message = ScreenWidgets.Label(canvas.Transform, "Message", string.Empty, 84, Color.White);
        message.Rect.Place(new Vector2(0f, 0.5f), new Vector2(640, 150), new Vector2(420, 120));
        message.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(4, -4);
        panel.messageScript = message.GameObject.AddComponent<Message_Motion_CS>();

        var circleBack = ScreenWidgets.Panel(canvas.Transform, "Respawning", new Color(10, 16, 36, 170), 0);
        circleBack.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(190, 190));
        circleBack.Sprite = HudSprites.Disc;
        var ring = ScreenWidgets.Panel(circleBack.Transform, "Timer", ScreenWidgets.Gold, 0);
        ring.Rect.Stretch(12, 12, 12, 12);
        ring.Sprite = HudSprites.Ring;
        ring.FillMethod = FillMethod.Radial360;
        // The ring starts empty. Respawning_Circle_CS holds the ring, while RoundHud holds the
        // disc and the label.
        ring.FillAmount = 0f;
        var respawn = circleBack.GameObject.AddComponent<Respawning_Circle_CS>();
        respawn.timerCircleImage = ring;
        panel.respawningScript = respawn;
        var respawnLabel = ScreenWidgets.Label(circleBack.Transform, "Label", "复活中", 30, Color.White);
        respawnLabel.Rect.Stretch();
        hud.RespawnLabel = respawnLabel;
        hud.RespawnCircle = circleBack;
        var feed = Notices(canvas);
        // The first offset repeats the one Notices gives the feed, (-12, -84); the two must be
        // changed together.
        layout.Add(feed, new Vector2(-12, -84), new Vector2(-12, -154));

        // Edge arrows keep clear of the score board, the warning, the health bar, the buttons and the stick's arrows.
        planeMarkers.KeepClear.AddRange([
            board.Rect, warning.Rect, viewButton.Rect, health.Rect,
            weaponLabel.Rect, fireImage.Rect, StickArea(joyObject),
        ]);

        return panel;
    }

    // Hit marker, damage flash and arrow, death notice, kill feed and the result, over everything but the buttons.
    private static RectTransform Notices(GameObject canvas)
    {
        // Creates the combat widgets and stores them in CombatNotices, then returns the feed's
        // rectangle so that BuildHud can register it with the layout.
        var notices = canvas.AddComponent<CombatNotices>();
        var flash = ScreenWidgets.Panel(canvas.Transform, "DamageFlash", new Color(255, 30, 20));
        flash.Rect.Stretch();
        flash.Sprite = HudSprites.Vignette;
        notices.DamageFlash = flash;

        var arrow = ScreenWidgets.Panel(canvas.Transform, "DamageArrow", new Color(255, 60, 40));
        // Anchor and offset are zero, so only the 64 by 64 size carries meaning here; the hit mark
        // is set up the same way.
        arrow.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(64, 64));
        notices.DamageArrow = arrow;

        var hit = ScreenWidgets.Panel(canvas.Transform, "HitMark", Color.White);
        hit.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(44, 44));
        hit.Sprite = HudSprites.HitMark;
        notices.HitMark = hit;

        var death = ScreenWidgets.Label(canvas.Transform, "DeathNotice", string.Empty, 34, new Color(255, 120, 100));
        death.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(640, 50));
        notices.DeathNotice = death;

        var banner = ScreenWidgets.Label(canvas.Transform, "Result", string.Empty, 110, Color.White);
        banner.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(640, 140));
        banner.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(5, -5);
        notices.ResultBanner = banner;
        var score = ScreenWidgets.Label(canvas.Transform, "ResultScore", string.Empty, 36, Color.White);
        score.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(640, 50));
        notices.ResultScore = score;

        var feed = new GameObject("KillFeed", canvas.Transform);
        // The feed has zero size: it serves as a point near the top right corner rather than as a
        // visible box.
        notices.FeedAnchor = feed.AddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(-12, -84), Vector2.Zero);
        return notices.FeedAnchor;
    }

    /// <summary>
    /// Returns the inner fill, not the dark back, since the fill is what the panel changes. The
    /// back is 190 by 16 and the fill is inset by 2, giving 186 by 12.
    /// </summary>
    private static Image Bar(Transform board, string name, Color colour, Vector2 at)
    {
        var back = ScreenWidgets.Panel(board, name + "Back", new Color(0, 0, 0, 120), 6);
        back.Rect.Place(new Vector2(0.5f, 0.5f), at, new Vector2(190, 16));
        var fill = ScreenWidgets.Panel(back.Transform, name, colour, 6);
        fill.Rect.Stretch(2, 2, 2, 2);
        fill.FillMethod = FillMethod.Horizontal;
        return fill;
    }

    /// <summary>
    /// Starts at "0", so the board reads correctly before the first score arrives.
    /// </summary>
    private static Text Score(Transform board, string name, Vector2 at, Color colour)
    {
        var label = ScreenWidgets.Label(board, name, "0", 40, colour);
        label.Rect.Place(new Vector2(0.5f, 0.5f), at, new Vector2(70, 56));
        return label;
    }

    /// <summary>
    /// Returns nothing: the caption is fixed and no component keeps a reference to it.
    /// </summary>
    private static void SideLabel(Transform board, string name, string text, Vector2 at)
    {
        var label = ScreenWidgets.Label(board, name, text, 18, Color.White);
        label.Rect.Place(new Vector2(0.5f, 0.5f), at, new Vector2(120, 24));
    }

    // The stick with its four arrows: one box for the edge arrows to keep out of.
    private static RectTransform StickArea(GameObject joyObject)
    {
        // The size follows from the arrows in Stick: their centres lie 150 from the middle and
        // they are 46 wide, so they reach 150 + 23 = 173, and twice that is 346. Moving or
        // resizing the arrows means changing this box. As a child of the stick, it moves with it.
        var area = new GameObject("StickArea", joyObject.Transform);
        return area.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(346, 346));
    }

    /// <summary>
    /// Builds the disc, its handle and four arrows. The Joystick and Joy2 components share the
    /// disc's object, which goes out through joyObject so the panel can hold it.
    /// </summary>
    private static Joystick Stick(Transform canvas, out GameObject joyObject)
    {
        var backImage = ScreenWidgets.Panel(canvas, "Joystick", new Color(255, 255, 255, 60), 0);
        backImage.Rect.Place(new Vector2(0f, 0f), new Vector2(200, 190), new Vector2(230, 230));
        joyObject = backImage.GameObject;
        backImage.Sprite = HudSprites.Disc;
        backImage.RaycastTarget = true;
        var handle = ScreenWidgets.Panel(joyObject.Transform, "Handle", new Color(255, 255, 255, 200), 0);
        var handleRect = handle.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        handle.Sprite = HudSprites.Disc;
        var stick = joyObject.AddComponent<Joystick>();
        stick.Handle = handleRect;
        stick.HandleRange = 0.6f;
        stick.DeadZone = 0.15f;

        var joy2 = joyObject.AddComponent<Joy2>();
        joy2.type = "Move";
        (string Name, Vector2 At, float Angle)[] arrows = [("Up", new(0, 150), 90), ("Down", new(0, -150), 270), ("Left", new(-150, 0), 180), ("Right", new(150, 0), 0)];
        // The index links the table to Joy2: slots 0 to 3 of imgArrows are Up, Down, Left and
        // Right, so reordering the table changes which arrow Joy2 finds in a slot. The array must
        // already have four slots.
        for (var i = 0; i < arrows.Length; i++)
        {
            var arrow = ScreenWidgets.Panel(joyObject.Transform, "Arrow" + arrows[i].Name, new Color(255, 255, 255, 210), 0);
            arrow.Rect.Place(new Vector2(0.5f, 0.5f), arrows[i].At, new Vector2(46, 46));
            // Angles run anticlockwise from the right: 0 is right, 90 up, 180 left and 270 down.
            arrow.Sprite = HudSprites.PointerAt(arrows[i].Angle);
            joy2.imgArrows[i] = arrow;
        }

        return stick;
    }
}
