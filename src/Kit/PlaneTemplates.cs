/*
 * Assembles a complete plane as a tree of game objects and fits its weapons by role. Build puts
 * flight, weapons and the player or AI components on the root, with the model and any cockpit
 * cameras as children, then returns the root for the caller to place. Arm creates new launchers on
 * each call, so the adjustments it makes for a role touch that one plane only.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Kit.Models;

namespace Dogfight.Kit;

/// <summary>
/// Builds the plane of a role: flight component, weapons, the drawn model leaning into turns, side markers, and
/// either the player's controls and cockpit cameras or an AI pilot. The player's plane is painted in its side's
/// colour, so it never wears the other side's.
/// </summary>
public static class PlaneTemplates
{
    public static GameObject Build(int role, Color side, bool player, Armoury armoury)
    {
        var root = new GameObject(PlaneModels.NameOf(role));
        var flight = root.AddComponent<PlaneFlight>();
        var model = new GameObject("Model", root.Transform);
        model.AddComponent<MeshRenderer>().Mesh = player ? PlaneModels.ForRole(role, side) : PlaneModels.ForRole(role);
        // The marker hangs under the model, so it leans with it when PlaneFlight banks the model;
        // the cameras hang under the root and do not take that lean.
        new GameObject("Marker", model.Transform).AddComponent<MeshRenderer>().Mesh = PlaneModels.SideMarker(role, side);
        flight.Model = model.Transform;

        var weapons = root.AddComponent<WeaponController>();
        Arm(weapons, role, armoury);
        if (player)
        {
            root.AddComponent<PlaneControl>().Weapon = weapons;
            var manager = root.AddComponent<PlayerManager>();
            manager.AddCockpitCamera(CockpitCamera(root, "CockpitCamera", new Vector3(0, 1.7f, -1.5f), new Vector3(0, 1.2f, 20f), 75f));
            manager.AddCockpitCamera(CockpitCamera(root, "WingCamera", new Vector3(9f, 3f, -8f), new Vector3(0, 0, 4f), 60f));
        }
        else
        {
            root.AddComponent<AIPilot>();
        }

        return root;
    }

    /// <summary>The weapons of a role; the first one the launch fires is the role's signature weapon.</summary>
    public static void Arm(WeaponController weapons, int role, Armoury armoury)
    {
        Vector3[] wingGuns = [new(1.6f, -0.2f, 2f), new(-1.6f, -0.2f, 2f)];
        Vector3[] noseGun = [new(0, 0, 5.5f)];
        Vector3[] rails = [new(2.4f, -0.5f, 0), new(-2.4f, -0.5f, 0)];
        var gun = new WeaponLauncher("Gun", armoury.Gun) { Interval = 0.12f, Muzzles = wingGuns };
        var rocket = new WeaponLauncher("Rocket", armoury.Rocket) { Interval = 0.9f, MuzzleSpeed = 260f, Range = 3f, Spread = 0.3f, Muzzles = rails };
        var homing = new WeaponLauncher("RocketA2", armoury.RocketA2) { Interval = 1.4f, MuzzleSpeed = 200f, Range = 4f, Homing = 70f, Spread = 0f, Muzzles = [rails[0]] };
        // Wraps the role as PlaneModels does, so model and weapons agree for an out-of-range
        // index: −1 becomes 4 and lands in the default case.
        switch (((role % PlaneModels.Count) + PlaneModels.Count) % PlaneModels.Count)
        {
            case 0:
                weapons.Add(gun).Add(rocket);
                break;
            case 1:
                weapons.Add(gun).Add(homing);
                weapons.CurrentWeapon = 1;
                break;
            case 2:
                gun.Interval = 0.08f;
                // The single nose muzzle at Z 5.5 lies ahead of this role's propeller at 4.8.
                gun.Muzzles = noseGun;
                weapons.Add(gun).Add(rocket);
                break;
            case 3:
                weapons.Add(gun).Add(homing);
                break;
            default:
                gun.Interval = 0.16f;
                gun.Muzzles = [wingGuns[0], wingGuns[1], noseGun[0]];
                weapons.Add(gun).Add(rocket);
                weapons.CurrentWeapon = 1;
                break;
        }
    }

    private static GameObject CockpitCamera(GameObject plane, string name, Vector3 at, Vector3 lookAt, float fieldOfView)
    {
        var o = new GameObject(name, plane.Transform);
        o.Transform.LocalPosition = at;
        // Both points are in the plane's space, so their difference gives a local rotation. From
        // (0, 1.7, −1.5) to (0, 1.2, 20) it is (0, −0.5, 21.5), a little over one degree
        // downwards. The points must differ, or there is no direction to look in.
        o.Transform.LocalRotation = MathUtil.LookRotation(lookAt - at, Vector3.UnitY);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.Depth = 1;
        // Starts switched off, the same state PlayerManager.OnReuse restores when the plane is
        // handed out again.
        cam.Enabled = false;
        return o;
    }
}
