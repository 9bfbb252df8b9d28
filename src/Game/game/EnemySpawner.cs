using System.Collections;
using Dogfight.Engine;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Creates the AI planes of one side around its own position, named by roster index and tagged for its side. The
/// three tuning values are shared by both spawners and read once per run, at the first AI plane.
/// </summary>
public sealed class EnemySpawner : Component
{
    private readonly List<WaitingSpawn> waiting = new(16);
    private Routine? stepper;

    private static readonly PerGame<int> OthersHPValue = new(-1);

    public static int OthersHP { get => OthersHPValue.Value; set => OthersHPValue.Value = value; }

    private static readonly PerGame<float> OthersSpeedValue = new(-1f);

    public static float OthersSpeed { get => OthersSpeedValue.Value; set => OthersSpeedValue.Value = value; }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    private static readonly PerGame<float> OtherRSpeedValue = new(-1f);

    public static float otherRSpeed { get => OtherRSpeedValue.Value; set => OtherRSpeedValue.Value = value; }
#pragma warning restore IDE1006

    /// <summary>The AI plane template of each role.</summary>
    public Prefab[] Objectman { get; set; } = [];

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>Half-size of the square around the spawner in which planes appear.</summary>
    public int radius { get; set; } = 10;
#pragma warning restore IDE1006

    /// <summary>Tag given to every plane of this spawner; targeting and damage tell sides apart by it.</summary>
    public string Tag { get; set; } = "Enemy";

    public void CreateAI(int index, int role, bool isDelay)
    {
        if (IsRoundOver())
        {
            return;
        }

        if (isDelay)
        {
            DelaySpawn(index, role);
        }
        else
        {
            Create(index, role);
        }
    }

    /// <summary>
    /// The delayed creation: the participant's plane comes <see cref="FlightView.DeleySpawnTime"/> seconds of game time
    /// from now, unless the round is over by then. Waiting creations are stepped once per frame with the routines.
    /// </summary>
    public void DelaySpawn(int index, int role)
    {
        waiting.Add(new WaitingSpawn(index, role, GameObject.World.Time.Time + FlightView.DeleySpawnTime));
        EnsureStepper();
    }

    public GameObject? Create(int index, int role)
    {
        if (OthersHP == -1)
        {
            OthersHP = TuningValues.Int("OthersHP", 80, 1, 100_000);
        }

        if (OthersSpeed == -1f)
        {
            OthersSpeed = TuningValues.Int("OthersSpeed", 40, 1, 500);
        }

        if (otherRSpeed == -1f)
        {
            otherRSpeed = TuningValues.Float("otherRSpeed", 1.2f, 0.1f, 10f);
        }

        if (role < 0 || role >= Objectman.Length)
        {
            Log.Error($"EnemySpawner '{Name}': role {role} of participant {index} has no plane template; it is not created");
            return null;
        }

        var random = GameObject.World.Random;
        var rx = random.Next(-radius, radius);
        var rz = random.Next(-radius, radius);

        // A plane of this template that went down is handed out again, so deaths and respawns build nothing.
        var template = Objectman[role];
        var plane = template.Instantiate(Transform.Position + new System.Numerics.Vector3(rx, 0, rz), System.Numerics.Quaternion.Identity);
        plane.Tag = Tag;
        plane.Name = NumberText.Of(index);
        var flight = plane.GetComponent<PlaneFlight>();
        if (flight is not null)
        {
            flight.Template = template;
            flight.HP = OthersHP;
            flight.Speed = OthersSpeed;
            flight.SpeedMax = OthersSpeed;
            flight.RotationSpeed = otherRSpeed;
        }

        return plane;
    }

    protected override void OnStart() => EnsureStepper();

    // One routine for the spawner's whole life steps every waiting creation, so a death starts nothing new.
    private void EnsureStepper()
    {
        if (stepper is null || stepper.IsDone)
        {
            stepper = StartRoutine(StepWaiting());
        }
    }

    private IEnumerator StepWaiting()
    {
        while (true)
        {
            var now = GameObject.World.Time.Time;
            for (var i = 0; i < waiting.Count; i++)
            {
                var due = waiting[i];
                if (now < due.At)
                {
                    continue;
                }

                waiting.RemoveAt(i--);
                if (!IsRoundOver())
                {
                    Create(due.Index, due.Role);
                }
            }

            yield return null;
        }
    }

    private static bool IsRoundOver() => UIGamePanel.Instance?.isGameOver ?? false;

    private readonly record struct WaitingSpawn(int Index, int Role, double At);
}
