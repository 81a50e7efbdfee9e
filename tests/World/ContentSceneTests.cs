/*
 * Checks the built gameplay world against the course data: named objects, gates, ground, routes,
 * traffic and walking loops, sky and merged meshes. Most tests build the world layer alone through
 * GameplayWorld.Build, show a single level and step the host once before they look at it. Ground
 * and obstacle questions go to ContentProbe, which casts rays at the solid boxes of active
 * objects, so what a test finds depends on which level is shown. Drawn geometry is checked apart
 * from the colliders, by testing rays against mesh triangles.
 */
using System.Numerics;
using Velmo.Game.Play;
using Velmo.Game.Play.Course;
using Velmo.Game.Scenes;
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.Rendering;
using Velmo.Tests.Support;

namespace Velmo.Tests.World;

public sealed class ContentSceneTests : GameTest
{
    /// <summary>
    /// One row per level index, 0 to 9; each theory that uses it runs once for every level.
    /// </summary>
    public static IEnumerable<object[]> Levels => Enumerable.Range(0, 10).Select(i => new object[] { i });

    /// <summary>The world layer alone, with one level shown as level setup would show it.</summary>
    private WorldRefs WorldWithLevel(int level)
    {
        // Every level is switched off before the chosen one is switched on, because the probes
        // read active boxes and a second visible level would lend its ground or obstacles to the
        // result. The step lets the change take effect before the caller looks.
        var world = GameplayWorld.Build();
        foreach (var l in world.Levels) l.SetActive(false);
        world.Levels[level].SetActive(true);
        Host.Step();
        return world;
    }

    [Fact]
    public void The_gameplay_scene_holds_the_course_objects_under_their_names()
    {
        Host.Load(SceneNames.GamePlay);
        var d = CourseData.Standard;
        for (int i = 0; i < 10; i++)
        {
            var sp = Host.Get($"VehicleStartPosition{i}").transform;
            Assert.True(Vector3.Distance(sp.position, d.StartPoints[i].Position) < 1e-3f, $"start point {i}");
            // A dot product above 0.999 between unit vectors allows a heading error of about 2.5
            // degrees.
            Assert.True(Vector3.Dot(sp.forward, d.StartPoints[i].Forward) > 0.999f, $"start point {i} heading");
            Assert.NotNull(Host.Find($"levels{i}"));
        }
        for (int i = 0; i < d.GatePoints.Length; i++)
        {
            var gp = Host.Get($"gatePointPos{i}").transform;
            Assert.True(Vector3.Distance(gp.position, d.GatePoints[i].Position) < 1e-3f, $"gate point {i}");
            Assert.True(Vector3.Dot(gp.forward, d.GatePoints[i].Forward) > 0.999f, $"gate point {i} heading");
        }
        var white = Host.Get("whiteVelmo");
        Assert.Equal("Player", white.tag);
        Assert.NotNull(white.GetComponent<GamePLayController>());
    }

    [Fact]
    public void Gates_are_triggers_tagged_Enemy_whose_first_child_is_a_hidden_pass_effect()
    {
        var world = GameplayWorld.Build();
        Assert.Equal(6, world.Gates.Length);
        for (int g = 0; g < 6; g++)
        {
            var gate = world.Gates[g];
            Assert.Equal($"gate{g}", gate.name);
            Assert.Equal("Enemy", gate.tag);
            var box = gate.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.True(box!.isTrigger);
            Assert.True(box.size.X >= Road.WidthOf(RoadKind.Avenue), "a gate spans the widest road");
            // The effect is looked up by position, not by name, so adding another child ahead of
            // it would break this.
            var effect = gate.transform.GetChild(0).gameObject;
            Assert.Equal($"gate{g}Effect", effect.name);
            Assert.False(effect.activeSelf);
            Assert.NotNull(effect.GetComponent<MeshRenderer>());
            // The arch has no collider of its own: a car passes between the pillars untouched.
            Assert.Single(gate.GetComponentsInChildren<Collider>(includeInactive: true));
        }
    }

    [Fact]
    public void At_load_every_level_and_vehicle_0_are_hidden_and_the_shared_street_is_shown()
    {
        var world = GameplayWorld.Build();
        Host.Step();
        // Hidden is judged by each level's own flag, while the shared street below must be active
        // through all its parents as well.
        Assert.All(world.Levels, l => Assert.False(l.activeSelf));
        Assert.False(world.WhiteVelmo!.activeSelf);
        Assert.True(world.Shared!.activeInHierarchy);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"levels{i}"), world.Levels.Select(l => l.name));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void There_is_ground_under_start_point_0_in_every_level(int level)
    {
        WorldWithLevel(level);
        var start = CourseData.Standard.StartPoints[0].Position;
        // The ray starts 3 m above the start point and is 10 m long, so it reaches 7 m below it.
        // The nearest solid box decides: an obstacle standing over the point would be returned
        // instead of the road and fail the name check.
        var hit = ContentProbe.Cast(ContentProbe.SolidBoxes(Host.Runtime), start + new Vector3(0, 3, 0), -Vector3.UnitY, 10);
        Assert.NotNull(hit);
        Assert.True(ContentProbe.IsGround(hit!.Value.Collider), $"found {hit.Value.Collider.gameObject.name}");
        Assert.InRange(hit.Value.Point.Y, -0.05f, 0.3f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_has_an_edge_near_its_course_with_nothing_below_it(int level)
    {
        var world = WorldWithLevel(level);
        var lw = world.LevelWorlds[level];
        var edge = lw.Edge;
        // From 4 m above the edge the ray goes down 196 m below it and must meet no solid box at
        // all, so a car that goes over here keeps falling.
        Assert.Null(ContentProbe.Cast(ContentProbe.SolidBoxes(Host.Runtime), edge + new Vector3(0, 4, 0), -Vector3.UnitY, 200));
        Assert.True(CourseCheck.OnRoute(lw.Route, edge).dist < 45f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_route_of_each_level_runs_on_ground_with_nothing_in_a_cars_way(int level)
    {
        var world = WorldWithLevel(level);
        var boxes = ContentProbe.SolidBoxes(Host.Runtime);
        // Ground is told from obstacles by object name only. A new kind of drivable surface has to
        // be added to IsGround, or it counts as an obstacle here.
        var obstacles = boxes.Where(b => !ContentProbe.IsGround(b)).ToList();
        var route = world.LevelWorlds[level].Route;
        for (int i = 0; i + 1 < route.Length; i++)
        {
            // Neighbouring route points must differ, since a zero-length leg has no direction to
            // normalize.
            float len = Vector3.Distance(route[i], route[i + 1]);
            var dir = Vector3.Normalize(route[i + 1] - route[i]);
            // The horizontal perpendicular of the leg: heading (0, 0, -1) gives (1, 0, 0), the
            // right-hand side.
            var side = Vector3.Normalize(new Vector3(-dir.Z, 0, dir.X));
            // Samples lie 1.5 m apart from the start of the leg; a 10 m leg is tested at 0, 1.5
            // and so on up to 9 m, and the next leg begins at the shared corner.
            for (float t = 0; t <= len; t += 1.5f)
            {
                var p = route[i] + dir * t;
                // Covers 1.5 m above to 1.5 m below the route, so the route's own height may
                // differ a little from the surface.
                var below = ContentProbe.Cast(boxes, p + new Vector3(0, 1.5f, 0), -Vector3.UnitY, 3f);
                Assert.True(below != null && ContentProbe.IsGround(below.Value.Collider), $"no ground under the route of level {level} at ({p.X:0}, {p.Z:0})");
                foreach (float across in new[] { -1.2f, 0f, 1.2f })
                    foreach (float up in new[] { 0.6f, 1.5f })
                    {
                        // Six points per sample, across 2.4 m of width and at two heights. Heights
                        // are measured from the surface found below, not from the route, so a ramp
                        // or a raised deck does not shift them.
                        var q = new Vector3(p.X, below!.Value.Point.Y + up, p.Z) + side * across;
                        var blocker = obstacles.FirstOrDefault(o => ContentProbe.Inside(o, q));
                        Assert.True(blocker == null, $"a {blocker?.gameObject.name} stands on the route of level {level} at ({q.X:0}, {q.Z:0})");
                    }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Nothing_drawn_stands_in_a_cars_way_along_the_route(int level)
    {
        var world = WorldWithLevel(level);
        // Every static triangle of the shown level and the shared street, filed by 4 m cells.
        const float cell = 4f;
        // The key is the cell's index in x and z. Filing triangles by cell keeps each ray from
        // being tested against the whole city.
        var grid = new Dictionary<(int, int), List<(Vector3 a, Vector3 b, Vector3 c, string what)>>();
        foreach (var r in world.Levels[level].GetComponentsInChildren<MeshRenderer>().Concat(world.Shared!.GetComponentsInChildren<MeshRenderer>()))
        {
            // Objects that are not static are left out, as their place at this moment says nothing
            // about the route.
            if (!r.gameObject.isStatic || r.mesh == null) continue;
            var m = r.transform.localToWorldMatrix;
            // Vertices go to world space once per mesh, so the triangles below can be compared
            // with route points directly.
            var v = r.mesh.vertices.Select(p => Vector3.Transform(p, m)).ToArray();
            var t = r.mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
                var min = Vector3.Min(a, Vector3.Min(b, c)); var max = Vector3.Max(a, Vector3.Max(b, c));
                // A triangle is filed in each cell its bounding rectangle touches: x from 3 to 9
                // covers cells 0, 1 and 2. Floor is needed for negative coordinates, where a plain
                // cast would put -1 in cell 0 instead of -1.
                for (int x = (int)MathF.Floor(min.X / cell); x <= (int)MathF.Floor(max.X / cell); x++)
                    for (int z = (int)MathF.Floor(min.Z / cell); z <= (int)MathF.Floor(max.Z / cell); z++)
                    {
                        if (!grid.TryGetValue((x, z), out var list)) grid[(x, z)] = list = new();
                        list.Add((a, b, c, r.sharedMaterial.name));
                    }
            }
        }
        var boxes = ContentProbe.SolidBoxes(Host.Runtime);
        var route = world.LevelWorlds[level].Route;
        for (int i = 0; i + 1 < route.Length; i++)
        {
            float len = Vector3.Distance(route[i], route[i + 1]);
            var dir = Vector3.Normalize(route[i + 1] - route[i]);
            var side = Vector3.Normalize(new Vector3(-dir.Z, 0, dir.X));
            for (float d = 0; d <= len; d += 1.5f)
            {
                var p = route[i] + dir * d;
                // The rays start from the collision surface; where no box is met the route's own
                // height is used, since missing ground is the concern of the test before this one.
                float surface = ContentProbe.Cast(boxes, p + new Vector3(0, 1.5f, 0), -Vector3.UnitY, 3f)?.Point.Y ?? p.Y;
                // Up through the car's space, and ahead along the road at bumper and roof height.
                var along = Vector3.Normalize(route[i + 1] - route[i]);
                foreach (float across in new[] { -1.2f, 0f, 1.2f })
                    foreach (var (up, ray, reach) in new[] { (0.4f, Vector3.UnitY, 2.0f), (0.6f, along, 1.6f), (1.6f, along, 1.6f) })
                    {
                        var q = new Vector3(p.X, surface + up, p.Z) + side * across;
                        if (!grid.TryGetValue(((int)MathF.Floor(q.X / cell), (int)MathF.Floor(q.Z / cell)), out var tris)) continue;
                        foreach (var (a, b, c, what) in tris)
                            Assert.False(RayHitsTriangle(q, ray, reach, a, b, c), $"{what} is drawn across the route of level {level} at ({q.X:0}, {q.Y:0.0}, {q.Z:0})");
                    }
            }
        }
    }

    /// <summary>Möller–Trumbore, both faces, within <paramref name="length"/> of the origin.</summary>
    private static bool RayHitsTriangle(Vector3 o, Vector3 d, float length, Vector3 a, Vector3 b, Vector3 c)
    {
        // Worked case: a ray from (0.25, 1, 0.25) straight down, against (0,0,0), (1,0,0),
        // (0,0,1), gives det = -1, u = 0.25, v = 0.25 and t = 1, a hit if length is at least 1.
        var e1 = b - a; var e2 = c - a;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area; both count as a miss and avoid the division. Taking the absolute value is what
        // lets either face be hit.
        if (MathF.Abs(det) < 1e-9f) return false;
        float inv = 1f / det;
        var tv = o - a;
        // u and v are the weights of corners b and c at the crossing point. Outside 0 to 1, or
        // with a sum above 1, the point lies beyond an edge.
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0 || u > 1) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < 0 || u + v > 1) return false;
        // t is a distance in metres only because the callers pass directions of unit length.
        float t = Vector3.Dot(e2, qv) * inv;
        return t >= 0 && t <= length;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Traffic_loops_keep_to_the_right_hand_lane_of_the_road_at_one_height(int level)
    {
        var world = WorldWithLevel(level);
        var lw = world.LevelWorlds[level];
        var boxes = ContentProbe.SolidBoxes(Host.Runtime);
        // The shared streets and this level's own roads together, since a loop may run over both.
        var net = new RoadNetwork(CourseData.Standard.SharedRoads, CourseData.Standard.Levels[level].Roads);
        int cars = 0;
        foreach (var loop in lw.CarLoops)
        {
            Assert.True(loop.Waypoints.Length >= 4);
            Assert.All(loop.Waypoints, (w, i) => Assert.Equal($"{loop.Name}_wp{i}", w.name));
            float y = loop.Waypoints[0].transform.position.Y;
            for (int i = 0; i < loop.Waypoints.Length; i++)
            {
                var a = loop.Waypoints[i].transform.position;
                // The modulo joins the last waypoint to the first, so the closing leg is checked
                // too.
                var b = loop.Waypoints[(i + 1) % loop.Waypoints.Length].transform.position;
                Assert.Equal(y, a.Y, 3);
                var below = ContentProbe.Cast(boxes, a + new Vector3(0, 1, 0), -Vector3.UnitY, 2f);
                Assert.True(below != null && ContentProbe.IsGround(below.Value.Collider), $"{loop.Name} waypoint {i} has no road under it");
                // Right-hand traffic: the middle of the road is on the car's left.
                var mid = (a + b) / 2;
                var piece = net.SurfaceAt(mid, 0, 1f, out _);
                Assert.NotNull(piece);
                var dir = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
                // For a car heading (0, 0, -1) this is (1, 0, 0), its right-hand side.
                var right = new Vector3(-dir.Z, 0, dir.X);
                var t = RoadNetwork.Project(piece!.A, piece.B, mid, out _);
                // The point of the road's centre line level with the middle of the leg; the offset
                // from it tells which lane the car is in.
                var centre = Vector3.Lerp(piece.A, piece.B, t);
                // The side is judged only where the leg runs within about 26 degrees of the road
                // piece, in either direction. On a leg that turns across a junction, left and
                // right of that piece mean nothing.
                if (MathF.Abs(Vector3.Dot(piece.Direction, dir)) > 0.9f)
                    Assert.True(Vector3.Dot(mid - centre, right) > 0.5f, $"{loop.Name} drives on the left after waypoint {i}");
            }
            Assert.NotEmpty(loop.StartWaypoints);
            // No waypoint may be listed twice as a start, or two cars would begin in the same
            // spot. That also makes the length a true count of the cars the loop can hold.
            Assert.Equal(loop.StartWaypoints.Length, loop.StartWaypoints.Distinct().Count());
            cars += loop.StartWaypoints.Length;
        }
        Assert.True(cars >= CourseCheck.MinimumFollowers(level), $"level {level} has room for {cars} cars");
        // Checks the requirement itself, so that lowering the minimum cannot make the line above
        // pass for a nearly empty street.
        Assert.True(CourseCheck.MinimumFollowers(level) >= 8);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Walking_loops_keep_to_walkways_clear_of_buildings(int level)
    {
        var world = WorldWithLevel(level);
        var lw = world.LevelWorlds[level];
        var buildings = ContentProbe.SolidBoxes(Host.Runtime).Where(b => b.gameObject.name == "building").ToList();
        int walkers = 0;
        foreach (var loop in lw.PedestrianLoops)
        {
            foreach (var w in loop.Waypoints)
            {
                var p = w.transform.position;
                Assert.True(lw.WalkAreas.Any(a => a.Contains(p.X, p.Z, 0.01f)), $"{w.name} is off the walkways");
                // The point tested is 1 m above the waypoint, inside the body of any building
                // standing there rather than at its base.
                Assert.DoesNotContain(buildings, b => ContentProbe.Inside(b, p + new Vector3(0, 1, 0)));
            }
            walkers += loop.StartWaypoints.Length;
        }
        Assert.True(walkers >= CourseCheck.MinimumFollowers(level), $"level {level} has room for {walkers} walkers");
        Assert.NotEmpty(lw.WalkAreas);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_has_water_a_scrolling_billboard_and_something_that_turns(int level)
    {
        var lw = WorldWithLevel(level).LevelWorlds[level];
        foreach (var group in new[] { lw.Water, lw.Billboards, lw.Spinners })
        {
            Assert.NotEmpty(group);
            Assert.All(group, go =>
            {
                Assert.False(go.isStatic, $"{go.name} moves, so it must not be merged");
                Assert.NotNull(go.GetComponentInChildren<MeshRenderer>());
                // The search begins at the parent, so the object must sit below the level's root;
                // that is what makes it appear and vanish with the level.
                Assert.True(Ancestors(go.transform).Contains(lw.Root.transform), $"{go.name} is not under its level");
            });
        }
        // Spinners are not included: only water and billboards must carry a texture.
        Assert.All(lw.Water.Concat(lw.Billboards), go => Assert.NotNull(go.GetComponent<MeshRenderer>()!.sharedMaterial.mainTexture));
    }

    private static IEnumerable<Transform> Ancestors(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent) yield return p;
    }

    [Fact]
    public void One_level_has_a_Finish_barrier_and_a_parking_bay_watched_by_PlayerDeath()
    {
        var world = GameplayWorld.Build();
        var finishes = world.LevelWorlds.Where(l => l.FinishObject != null).ToList();
        var bays = world.LevelWorlds.Where(l => l.ParkingZone != null).ToList();
        Assert.Single(finishes);
        Assert.Single(bays);
        var finish = finishes[0].FinishObject!;
        Assert.Equal("Finish", finish.tag);
        // The barrier is solid, so a car collides with it, while the parking bay below is a
        // trigger that a car can drive into.
        Assert.False(finish.GetComponent<BoxCollider>()!.isTrigger);
        var bay = bays[0].ParkingZone!;
        Assert.True(bay.GetComponent<BoxCollider>()!.isTrigger);
        Assert.NotNull(bay.GetComponent<PlayerDeath>());
        // The bay is painted on a car park a car can reach: pavement under it.
        world.LevelWorlds[bays[0].Index].Root.SetActive(true);
        // The bay's level was just switched on because levels are hidden after the build, and the
        // probe would otherwise miss the ground belonging to it.
        Host.Step();
        var under = ContentProbe.Cast(ContentProbe.SolidBoxes(Host.Runtime), bay.transform.position + new Vector3(0, 2, 0), -Vector3.UnitY, 4);
        Assert.True(under != null && ContentProbe.IsGround(under.Value.Collider));
    }

    [Fact]
    public void Showing_a_level_sets_its_sky_and_fog_and_hiding_it_puts_them_back()
    {
        var world = GameplayWorld.Build();
        // Taken before the level is shown; read later, it would already hold the night colour.
        var before = RenderSettings.fogColor;
        var night = CourseData.Standard.Levels[6].Look;
        world.Levels[6].SetActive(true);
        Host.Step();
        Assert.Equal(night.Fog, RenderSettings.fogColor);
        Assert.Equal(night.SkyTop, RenderSettings.skyTop);
        Assert.Equal(night.FogEnd, RenderSettings.fogEnd);
        Assert.Equal(night.Sun, world.Sun!.color);
        // No step follows before the check, so the old fog has to be restored by the deactivation
        // itself and not on the next frame.
        world.Levels[6].SetActive(false);
        Assert.Equal(before, RenderSettings.fogColor);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_is_drawn_from_a_few_merged_meshes_per_material(int level)
    {
        var world = WorldWithLevel(level);
        var statics = world.Levels[level].GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.isStatic).ToList();
        // One piece per material and map region (more only past the 16-bit vertex limit), so that a
        // camera can leave out the regions it does not see.
        (int, int) RegionOf(Mesh m)
        {
            // The first triangle's centroid stands for the whole mesh; the loop at the end of the
            // test proves that the others agree. Adding 0.5 centres regions on multiples of
            // Region: a centroid at 0.4 of a region falls in 0, at 0.6 in 1, and at -0.4 in 0
            // again.
            var t = m.triangles;
            var c = (m.vertices[t[0]] + m.vertices[t[1]] + m.vertices[t[2]]) / 3;
            return ((int)MathF.Floor(c.X / Scenery.Region + 0.5f), (int)MathF.Floor(c.Z / Scenery.Region + 0.5f));
        }
        foreach (var group in statics.GroupBy(r => (r.sharedMaterial, RegionOf(r.mesh!))))
        {
            int vertices = group.Sum(r => r.mesh!.vertices.Length);
            // Integer division: a group holding 2.5 times MaxVertices may use 3 pieces, and one
            // below the limit just 1.
            int allowed = 1 + vertices / MeshKit.MaxVertices;
            Assert.True(group.Count() <= allowed, $"{group.Count()} pieces of {group.Key.sharedMaterial.name} in region {group.Key.Item2} for {vertices} vertices");
            Assert.All(group, r => Assert.True(r.mesh!.vertices.Length <= 65535));
        }
        // Bounds how many regions a level is cut into, as each one multiplies the number of pieces
        // to draw.
        Assert.InRange(statics.Select(r => RegionOf(r.mesh!)).Distinct().Count(), 1, 16);
        foreach (var r in statics)
        {
            var m = r.mesh!; var home = RegionOf(m);
            for (int t = 0; t < m.triangles.Length; t += 3)
            {
                // Only the centroid has to lie in the home region; a triangle's corners may reach
                // over the border.
                var c = (m.vertices[m.triangles[t]] + m.vertices[m.triangles[t + 1]] + m.vertices[m.triangles[t + 2]]) / 3;
                Assert.Equal(home, ((int)MathF.Floor(c.X / Scenery.Region + 0.5f), (int)MathF.Floor(c.Z / Scenery.Region + 0.5f)));
            }
        }
        Assert.InRange(statics.Select(r => r.sharedMaterial).Distinct().Count(), 5, 40);
        // Colliders of the level alone, without the shared street: enough to show it was
        // furnished, with a ceiling on the load for physics.
        int colliders = world.Levels[level].GetComponentsInChildren<Collider>().Count;
        Assert.InRange(colliders, 20, 1500);
    }
}
