using System.Collections;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// The flight scene's chase camera, on "FlightCamera". It sets itself up from the tuning, creates the player's plane
/// (and re-creates it after a death), follows it smoothly in every physics step and cycles the views.
/// </summary>
public sealed class FlightView : Component, IPlayerView
{
    /// <summary>
    /// Where the player's plane appears, heading west (<see cref="SpawnEuler"/>) towards the fight: at the height the
    /// fight is flown at, with the sea far enough below to turn and climb or dive at once.
    /// </summary>
    public static readonly Vector3 SpawnPosition = new(2000, 150, 0);

    public static readonly Vector3 SpawnEuler = new(0, -90, 0);
    private readonly List<double> waitingSpawns = new(4);
    private int indexCamera;
    private Vector3 positionTargetUp;
    private Routine? stepper;

    /// <summary>The camera also takes the followed plane's roll.</summary>
    public bool RotateAlongTarget { get; set; } = true;

    public GameObject? Target { get; set; }

    /// <summary>The views the camera switch cycles through; destroyed entries stay and are skipped.</summary>
    public GameObject[] Cameras { get; set; } = [];

    public float FollowSpeedMult { get; set; } = 0.5f;

    public float TurnSpeedMult { get; set; } = 5f;

    /// <summary>x: look-ahead along the nose; y: height factor of the camera direction; z: camera distance.</summary>
    public Vector3 Offset { get; set; } = new(10, 0.5f, 10);

    /// <summary>The player's plane template of each role.</summary>
    public Prefab[] PlayerPrefab { get; set; } = [];

    /// <summary>Respawn delay in seconds for the player and the AI planes; kept across rounds.</summary>
    private static readonly PerGame<float> DeleySpawnTimeValue = new(2f);

    public static float DeleySpawnTime { get => DeleySpawnTimeValue.Value; set => DeleySpawnTimeValue.Value = value; }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public bool isOpenPassWay { get; set; } = true;
#pragma warning restore IDE1006

    public int CurrentCameraIndex => indexCamera;

    /// <summary>The scene's one audio listener, kept on the view the player sees.</summary>
    public AudioListener? Listener { get; set; }

    public void CreatePlayer(bool isDelay)
    {
        if (IsRoundOver())
        {
            return;
        }

        if (!isDelay)
        {
            SpawnPlayer();
            return;
        }

        UIGamePanel.Instance?.respawningScript?.Respawn(DeleySpawnTime);
        DelayCreatePlayer();
    }

    /// <summary>
    /// The player's plane comes <see cref="DeleySpawnTime"/> seconds of game time from now, unless the round is over
    /// by then. Waiting spawns are stepped once per frame with the routines.
    /// </summary>
    public void DelayCreatePlayer()
    {
        waitingSpawns.Add(GameObject.World.Time.Time + DeleySpawnTime);
        if (stepper is null || stepper.IsDone)
        {
            stepper = StartRoutine(StepWaitingSpawns());
        }
    }

    public void SpawnPlayer()
    {
        var role = RoundManager.Instance.GetRole(0);
        if (PlayerPrefab.Length == 0)
        {
            Log.Error("FlightView: no player plane templates; the player has no plane");
            return;
        }

        if (role < 0 || role >= PlayerPrefab.Length)
        {
            Log.Error($"FlightView: player role {role} has no plane template; flying role 0");
            role = 0;
        }

        // The plane that went down is handed out again by its template, so a respawn builds nothing.
        var template = PlayerPrefab[role];
        var plane = template.Instantiate(SpawnPosition, MathUtil.FromEuler(SpawnEuler));
        Target = plane;
        plane.Name = "0";

        var control = plane.GetComponent<PlaneControl>();
        var flight = plane.GetComponent<PlaneFlight>();
        KitPlayer.Control = control;
        KitPlayer.Flight = flight;
        KitPlayer.HudWeapon = control?.GetComponent<WeaponController>();
        if (flight is not null)
        {
            flight.Template = template;
            flight.HP = TuningValues.Int("PlayerHP", 500, 1, 100_000);
            var speed = TuningValues.Float("PlayerSpeed", 45f, 1f, 500f);
            flight.Speed = speed;
            flight.SpeedMax = speed;
            flight.RotationSpeed = TuningValues.Float("playerRSpeed", 1.6f, 0.1f, 10f);

            // The player is the one the round is for: a few seconds to find the fight (until the first shot), and
            // never more than a couple of enemies on their tail.
            flight.Shield(TuningValues.Float("SpawnShieldSeconds", 3f, 0f, 10f));
            flight.MostAttackers = TuningValues.Int("PlayerAttackersMax", 2, 1, 9);
        }

        if (KitPlayer.HudWeapon is { } weapons)
        {
            weapons.AssistCone = TuningValues.Float("AimAssistCone", 6f, 0f, 20f);
            weapons.AssistRange = TuningValues.Float("AimAssistRange", 600f, 0f, 3000f);
        }
    }

    public void AddCamera(GameObject cam)
    {
        var longer = new GameObject[Cameras.Length + 1];
        Cameras.CopyTo(longer, 0);
        longer[^1] = cam;
        Cameras = longer;
    }

    /// <summary>
    /// The next view of <see cref="Cameras"/>, skipping entries that are gone or belong to a plane that went down, so
    /// the switch never lands on a dead view and never leaves the frame without a camera.
    /// </summary>
    public void SwitchCameras()
    {
        if (Cameras.Length == 0)
        {
            return;
        }

        for (var tries = 0; tries < Cameras.Length; tries++)
        {
            indexCamera++;
            if (indexCamera >= Cameras.Length)
            {
                indexCamera = 0;
            }

            if (Usable(Cameras[indexCamera]))
            {
                break;
            }
        }

        foreach (var entry in Cameras)
        {
            Enable(entry, false);
        }

        Enable(Cameras[indexCamera], true);
        KeepACamera();
    }

    /// <summary>The live entry of <see cref="Cameras"/> whose camera is on: the view the player sees.</summary>
    public GameObject? ActiveView()
    {
        foreach (var entry in Cameras)
        {
            if (Usable(entry) && entry.GetComponent<Camera>() is { Enabled: true })
            {
                return entry;
            }
        }

        return null;
    }

    protected override void OnCreate()
    {
        Offset = new Vector3(TuningValues.Float("OffCameraX", 10f, -100f, 100f), TuningValues.Float("OffCameraY", 0.5f, -100f, 100f), TuningValues.Float("OffCameraZ", 16f, -100f, 100f));
        var fieldOfView = TuningValues.Float("OffCamearFOV", 65f, 10f, 120f);
        if (isOpenPassWay && GameObject.World.Find("WXManager") is not null && PassWay())
        {
            Offset = new Vector3(14.7f, 3f, 27.7f);
            fieldOfView = 91f;
        }

        var cam = GetComponent<Camera>();
        if (cam is not null)
        {
            cam.FieldOfView = fieldOfView;
        }

        DeleySpawnTime = TuningValues.Int("DeleySpawnTime", 3, 0, 60);
        AddCamera(GameObject);
        CreatePlayer(false);
    }

    protected override void OnStart()
    {
        if (Target is null)
        {
            Target = GameObject.World.FindComponent<PlayerManager>()?.GameObject;
        }

        stepper ??= StartRoutine(StepWaitingSpawns());
    }

    // A plane that went down is parked (inactive) until it flies again; the camera waits where it is.
    protected override void OnPhysicsStep()
    {
        if (Target is null || !Target.IsAlive || !Target.ActiveInHierarchy)
        {
            return;
        }

        var plane = Target.Transform;
        var p = plane.Position;
        var f = plane.Forward;
        var u = plane.Up;
        var dt = GameObject.World.Time.FixedDeltaTime;
        Transform.LookAt(p + (f * Offset.X));
        positionTargetUp = Vector3.Lerp(positionTargetUp, -f + (u * Offset.Y), Math.Clamp(dt * TurnSpeedMult, 0f, 1f));
        var desired = p + (positionTargetUp * Offset.Z);
        var distance = Vector3.Distance(desired, Transform.Position);
        Transform.Position = Vector3.Lerp(Transform.Position, desired, Math.Clamp(dt * distance * FollowSpeedMult, 0f, 1f));
        if (RotateAlongTarget)
        {
            var roll = plane.EulerAngles.Z;
            Transform.Rotation = Quaternion.Normalize(Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathUtil.Rad(roll)));
        }
    }

    protected override void OnFrame() => KeepACamera();

    // The listener follows whichever view is on, so every view hears the round.
    protected override void OnAfterFrame()
    {
        KeepACamera();
        if (Listener is not null && Listener.IsAlive && ActiveView() is { } view)
        {
            Listener.Transform.Position = view.Transform.Position;
            Listener.Transform.Rotation = view.Transform.Rotation;
        }
    }

    // When no usable view is on (the cockpit went down with its plane), the chase camera takes over at once.
    private void KeepACamera()
    {
        if (ActiveView() is not null)
        {
            return;
        }

        foreach (var entry in Cameras)
        {
            Enable(entry, false);
        }

        Enable(GameObject, true);
        indexCamera = Math.Max(0, Array.IndexOf(Cameras, GameObject));
    }

    // A view is usable while its object lives and the plane it sits on (if any) has not gone down.
    private static bool Usable(GameObject? entry)
    {
        if (entry is null || !entry.IsAlive)
        {
            return false;
        }

        for (var t = entry.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<PlaneFlight>() is { IsDead: true })
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsRoundOver() => UIGamePanel.Instance?.isGameOver ?? false;

    private IEnumerator StepWaitingSpawns()
    {
        while (true)
        {
            var now = GameObject.World.Time.Time;
            for (var i = 0; i < waitingSpawns.Count; i++)
            {
                if (now < waitingSpawns[i])
                {
                    continue;
                }

                waitingSpawns.RemoveAt(i--);
                if (!IsRoundOver())
                {
                    SpawnPlayer();
                }
            }

            yield return null;
        }
    }

    private static bool PassWay()
    {
        ConfigValue? value;
        try
        {
            value = COSDataManager.Instance.GetADIDData("PassWay");
        }
        catch (InvalidOperationException)
        {
            value = null;
        }

        if (value is not null && value.TryParseBoolean(out var on))
        {
            return on;
        }

        Log.Error($"FlightView: advert value \"PassWay\" is {(value is null ? "missing" : $"\"{value}\", not true or false")}; using the tuned camera");
        return false;
    }

    private static void Enable(GameObject? entry, bool on)
    {
        if (entry is null || !entry.IsAlive)
        {
            return;
        }

        if (entry.GetComponent<Camera>() is { } cam)
        {
            cam.Enabled = on;
        }

        if (entry.GetComponent<AudioListener>() is { } listener)
        {
            listener.Enabled = on;
        }
    }
}
