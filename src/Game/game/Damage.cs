using Dogfight.Engine;
using Dogfight.Kit;

namespace Dogfight.Game;

/// <summary>
/// Sits on every projectile template: when a projectile object is made, it sets the damage from its kind. The three
/// values are read from the tuning once per run, by the first projectile, and kept for every later round.
/// </summary>
public sealed class Damage : Component
{
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    private static readonly PerGame<int> BulletNormalValue = new(-1);

    public static int bulletNormal { get => BulletNormalValue.Value; set => BulletNormalValue.Value = value; }

    private static readonly PerGame<int> BulletrocketValue = new(-1);

    public static int bulletrocket { get => BulletrocketValue.Value; set => BulletrocketValue.Value = value; }

    private static readonly PerGame<int> BulletrocketA2Value = new(-1);

    public static int bulletrocketA2 { get => BulletrocketA2Value.Value; set => BulletrocketA2Value.Value = value; }
#pragma warning restore IDE1006

    protected override void OnCreate()
    {
        if (bulletNormal == -1)
        {
            bulletNormal = TuningValues.Int("bulletNormal", 8, 1, 100_000);
        }

        if (bulletrocket == -1)
        {
            bulletrocket = TuningValues.Int("bulletrocket", 30, 1, 100_000);
        }

        if (bulletrocketA2 == -1)
        {
            bulletrocketA2 = TuningValues.Int("bulletrocketA2", 45, 1, 100_000);
        }

        var projectile = GetComponent<Projectile>();
        if (projectile is not null)
        {
            projectile.DamageAmount = projectile.Kind switch
            {
                2 => bulletrocketA2,
                1 => bulletrocket,
                _ => bulletNormal,
            };
        }
    }
}
