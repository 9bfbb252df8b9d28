/*
 * Checks that the land the game treats as solid matches the land it draws, and that planes and
 * shots respect it. Two tests build only the environment template and read its meshes, while the
 * other three start a FlightRound and use its Battlefield, which appears only once the round has
 * started. The mesh helpers at the bottom drop a vertical line onto a mesh and work in the XZ
 * plane, one returning a height and the other a colour. Planes are placed by hand and the round is
 * then stepped, so results depend on positions and step counts rather than on AI flying.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Kit;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Kit;

public sealed class TerrainTests
{
    /// <summary>
    /// Compares two independent answers at random points around each hill: the top of the drawn
    /// "Islands" mesh and the terrain's own HeightAt. Both use negative infinity for "no land
    /// here", so a point must be land in both or in neither, and heights may differ by less than
    /// 0.6. The fixed seed keeps the points the same from run to run.
    /// </summary>
    [Fact]
    public void The_land_is_solid_exactly_where_the_islands_and_mountains_are_drawn()
    {
        using var game = new HeadlessGame();
        var terrain = FlightEnvironment.Terrain;
        var mesh = FlightEnvironment.Template.Instantiate(Vector3.Zero, Quaternion.Identity);
        var islands = mesh.Transform.Children.Select(c => c.GameObject).Single(o => o.Name == "Islands").GetComponent<MeshRenderer>()!.Mesh!;
        var random = new Random(3);
        var checkedOverLand = 0;
        foreach (var hill in terrain.Hills)
        {
            for (var i = 0; i < 12; i++)
            {
                var angle = random.NextDouble() * Math.PI * 2;
                // The square root spreads points evenly over the disc's area; without it they
                // would crowd the centre. The factor 1.05 puts some points just past the hill's
                // reach, where the shoreline is tested.
                var r = hill.ReachRadius * 1.05 * Math.Sqrt(random.NextDouble());
                var x = hill.Bottom.X + (float)(Math.Cos(angle) * r);
                var z = hill.Bottom.Z + (float)(Math.Sin(angle) * r);
                var drawn = TopOfMesh(islands, x, z);
                var solid = terrain.HeightAt(x, z);
                if (float.IsNegativeInfinity(drawn))
                {
                    Assert.True(float.IsNegativeInfinity(solid), $"solid at ({x:F0}, {z:F0}) up to {solid:F1} where nothing is drawn");
                    continue;
                }

                checkedOverLand++;
                Assert.True(MathF.Abs(drawn - solid) < 0.6f, $"at ({x:F0}, {z:F0}) the land is drawn up to {drawn:F1} but solid up to {solid:F1}");
            }
        }

        // Guards against a pass with nothing compared: with 12 samples per hill, more than half of
        // them overall must have hit drawn land.
        Assert.True(checkedOverLand > terrain.Hills.Count * 6);
    }

    /// <summary>
    /// Walks a straight line from each start in steps of 5 until it leaves the arena, and requires
    /// at least 12 units of height over the surface at each point. EdgeDepth is negative inside the
    /// arena, so it serves both as the spawn check and as the loop's end.
    /// </summary>
    [Fact]
    public void Every_spawn_point_starts_a_path_clear_of_the_land_until_the_arena_s_edge()
    {
        using var round = new FlightRound();
        round.StartRound();
        var field = Battlefield.Existing(round.World)!;
        Assert.Same(FlightEnvironment.Terrain, field.Terrain);
        var starts = new List<(string Who, Vector3 At, Vector3 Heading)>
        {
            ("the player", FlightView.SpawnPosition, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(FlightView.SpawnEuler))),
        };
        foreach (var name in new[] { "FriendSpawner", "EnemySpawner" })
        {
            var spawner = round.World.Find(name)!.GetComponent<EnemySpawner>()!;
            // Offsets run from -radius up to but not including +radius, so a radius of 3 gives -3
            // to 2 on each axis.
            for (var rx = -spawner.radius; rx < spawner.radius; rx++)
            {
                for (var rz = -spawner.radius; rz < spawner.radius; rz++)
                {
                    // AI planes are made with no rotation: nose along +Z.
                    starts.Add((name, spawner.Transform.Position + new Vector3(rx, 0, rz), Vector3.UnitZ));
                }
            }
        }

        const float clearance = 12f;
        const float step = 5f;

        // A path along the same line from a start a whole number of steps further back passes every point of this
        // one: of each such family only the first start (the furthest back) is walked.
        var walked = new HashSet<(float X, float Y, Vector3 Heading, int Phase)>();
        foreach (var (who, at, heading) in starts)
        {
            Assert.True(field.EdgeDepth(at) < 0, $"{who} spawns outside the arena at {at}");
            // The phase is Z modulo the step, shifted to be non-negative: Z = -7 gives -2 + 5 = 3
            // and Z = 8 gives 3 + 5 = 8, then 3, so both lie on one walk. Skipping the later one
            // is sound only because rz rises, which puts the furthest back first. The arena check
            // above still runs for skipped starts.
            if (heading == Vector3.UnitZ && !walked.Add((at.X, at.Y, heading, (int)MathF.Round(at.Z % step + step) % (int)step)))
            {
                continue;
            }

            for (var point = at; field.EdgeDepth(point) < 0; point += heading * step)
            {
                var surface = field.SurfaceHeight(point.X, point.Z);
                Assert.True(point.Y - surface >= clearance, $"{who} starting at {at} meets land {surface:F0} high at {point}");
            }
        }
    }

    /// <summary>
    /// Places planes inside a mountain and below the sea, steps the round, and compares deaths, the
    /// player's score and the panel's counters. Plane 0 is the player, and credit follows the
    /// victim's LastAttacker.
    /// </summary>
    [Fact]
    public void A_plane_flying_into_a_mountain_is_destroyed_and_credited_like_a_sea_crash()
    {
        using var round = new FlightRound();
        round.StartRound();
        round.Step();
        var field = Battlefield.Existing(round.World)!;
        // Prefers tall peaks near the centre: each 100 units of horizontal distance costs 20 units
        // of height in the ranking.
        var peak = field.Terrain!.Hills.MaxBy(h => h.Top - (Vector2.Distance(new(h.Bottom.X, h.Bottom.Z), new(field.Centre.X, field.Centre.Z)) * 0.2f))!;
        var panel = UIGamePanel.Instance!;

        // Shot at by the player, then into the side of the peak, well above the sea.
        var victim = round.Plane(6)!.GetComponent<PlaneFlight>()!;
        victim.LastAttacker = round.Plane(0);
        victim.Transform.Position = peak.Bottom + new Vector3(0, peak.Height * 0.3f, 0);
        round.Step(3);
        Assert.True(victim.IsDead);
        // Being still above 20 shows that the land destroyed the plane, not the sea.
        Assert.True(victim.Transform.Position.Y > 20f);
        Assert.Equal(1, round.Roster.GetScore(0));
        Assert.Equal(1, panel.countFriend);

        // The same for a sea crash, for comparison; one with no attacker credits nobody.
        var sea = round.Plane(7)!.GetComponent<PlaneFlight>()!;
        sea.LastAttacker = round.Plane(0);
        sea.Transform.Position = new Vector3(field.Centre.X, -1, field.Centre.Z - 700);
        var unshot = round.Plane(8)!.GetComponent<PlaneFlight>()!;
        unshot.Transform.Position = peak.Bottom + new Vector3(0, peak.Height * 0.3f, 0);
        round.Step(3);
        Assert.True(sea.IsDead);
        Assert.True(unshot.IsDead);
        // One more than before: the sea crash adds a point, while the plane with no attacker dies
        // without adding any.
        Assert.Equal(2, round.Roster.GetScore(0));
        Assert.Equal(2, panel.countFriend);
        Assert.Equal(0, panel.countEnemy);
    }

    /// <summary>
    /// Puts two planes on opposite sides of the tallest hill and fires through it. LastAttacker on
    /// the far plane serves as the hit detector.
    /// </summary>
    [Fact]
    public void Rounds_stop_at_the_land_instead_of_passing_through_it()
    {
        using var round = new FlightRound();
        round.StartRound();
        round.Step();
        var field = Battlefield.Existing(round.World)!;
        var hill = field.Terrain!.Hills.MaxBy(h => h.Height)!;
        var beyond = round.Plane(6)!.GetComponent<PlaneFlight>()!;
        var shooter = round.Plane(1)!.GetComponent<PlaneFlight>()!;
        // A fifth of the way up, the line between the planes runs through the thick part of the
        // hill. At 2.2 bottom radii each, both planes stand outside its base.
        var middle = hill.Bottom + new Vector3(0, hill.Height * 0.2f, 0);
        beyond.Transform.Position = middle + new Vector3(0, 0, hill.BottomRadius * 2.2f);
        shooter.Transform.Position = middle - new Vector3(0, 0, hill.BottomRadius * 2.2f);
        // Zero speed and disabled pilots keep both planes on the line, and the identity rotation
        // below points the shooter along +Z at the target.
        beyond.Speed = shooter.Speed = 0;
        shooter.GetComponent<AIPilot>()!.Enabled = false;
        beyond.GetComponent<AIPilot>()!.Enabled = false;
        shooter.Transform.Rotation = Quaternion.Identity;
        var weapons = shooter.GetComponent<WeaponController>()!;
        for (var i = 0; i < 30; i++)
        {
            weapons.LaunchWeapon(0, null);
            round.Step(6);
        }

        Assert.Null(beyond.LastAttacker);
    }

    [Fact]
    public void The_sea_has_one_shade_on_both_sides_of_the_line_the_player_flies_out_along()
    {
        // The chase camera starts right behind the player on that line, so a tile edge along it would split the view.
        using var game = new HeadlessGame();
        var env = FlightEnvironment.Template.Instantiate(Vector3.Zero, Quaternion.Identity);
        var sea = env.Transform.Children.Select(c => c.GameObject).Single(o => o.Name == "Sea").GetComponent<MeshRenderer>()!.Mesh!;
        var heading = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(FlightView.SpawnEuler));
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, heading));
        for (var ahead = 0f; ahead < 1500f; ahead += 15f)
        {
            var at = FlightView.SpawnPosition + (heading * ahead);
            var left = ColourOfMesh(sea, at - side);
            var right = ColourOfMesh(sea, at + side);
            // The null test matters because two points off the mesh would both give null and
            // compare as equal.
            Assert.True(left is not null && left == right, $"{ahead} m ahead of the spawn the sea is {left} left of the line and {right} right of it");
        }
    }

    // Colour of the triangle a vertical line through the point meets, or null.
    private static Color? ColourOfMesh(Mesh mesh, Vector3 point)
    {
        // Returns the colour of the first matching triangle's first corner, so it suits meshes
        // whose triangles each have a single colour. Height is ignored, and overlapping triangles
        // are decided by their order in the mesh.
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // Twice the signed area of the triangle seen from above. Near zero the triangle is
            // edge-on, and dividing by it would give meaningless weights.
            var d = ((b.Z - c.Z) * (a.X - c.X)) + ((c.X - b.X) * (a.Z - c.Z));
            if (MathF.Abs(d) < 1e-6f)
            {
                continue;
            }

            var l1 = (((b.Z - c.Z) * (point.X - c.X)) + ((c.X - b.X) * (point.Z - c.Z))) / d;
            var l2 = (((c.Z - a.Z) * (point.X - c.X)) + ((a.X - c.X) * (point.Z - c.Z))) / d;
            if (l1 >= 0 && l2 >= 0 && l1 + l2 <= 1)
            {
                return mesh.Colors[t[i]];
            }
        }

        return null;
    }

    // Highest point where a vertical line through (x, z) meets the mesh, or negative infinity.
    private static float TopOfMesh(Mesh mesh, float x, float z)
    {
        // Unlike the colour lookup, this visits the whole mesh and keeps the highest hit, since
        // land may overlap.
        var best = float.NegativeInfinity;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var d = ((b.Z - c.Z) * (a.X - c.X)) + ((c.X - b.X) * (a.Z - c.Z));
            if (MathF.Abs(d) < 1e-6f)
            {
                continue;
            }

            // Weights of corners a, b and c at the point. With a, b, c at (0,0), (10,0), (0,10) in
            // XZ, d is 100 and the point (2,3) gets 0.5, 0.2 and 0.3; corner heights 4, 10 and 0
            // then give 4.
            var l1 = (((b.Z - c.Z) * (x - c.X)) + ((c.X - b.X) * (z - c.Z))) / d;
            var l2 = (((c.Z - a.Z) * (x - c.X)) + ((a.X - c.X) * (z - c.Z))) / d;
            var l3 = 1 - l1 - l2;
            // The small negative tolerance keeps a point on a shared edge from being rounded out
            // of both triangles.
            if (l1 >= -1e-4f && l2 >= -1e-4f && l3 >= -1e-4f)
            {
                best = MathF.Max(best, (l1 * a.Y) + (l2 * b.Y) + (l3 * c.Y));
            }
        }

        return best;
    }
}
