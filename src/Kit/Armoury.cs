using Dogfight.Engine;

namespace Dogfight.Kit;

/// <summary>
/// The projectile templates of one scene: gun round (kind 0), rocket (kind 1) and second rocket (kind 2). The game
/// may add its own components to each projectile as it is made.
/// </summary>
public sealed class Armoury
{
    public Armoury(Action<GameObject>? decorate = null)
    {
        Gun = Template("Bullet", Projectile.KindGun, EffectModels.Tracer, 0f, decorate);
        Rocket = Template("Rocket", Projectile.KindRocket, EffectModels.Rocket, 0.035f, decorate);
        RocketA2 = Template("RocketA2", Projectile.KindRocketA2, EffectModels.Rocket, 0.025f, decorate);
    }

    public Prefab Gun { get; }

    public Prefab Rocket { get; }

    public Prefab RocketA2 { get; }

    private static Prefab Template(string name, int kind, Mesh mesh, float smoke, Action<GameObject>? decorate) =>
        new(name, () =>
        {
            var o = new GameObject(name);
            o.AddComponent<MeshRenderer>().Mesh = mesh;
            var p = o.AddComponent<Projectile>();
            p.Kind = kind;
            p.SmokeInterval = smoke;
            decorate?.Invoke(o);
            return o;
        });
}
