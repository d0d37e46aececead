using DeepMine.Content;
using Strata.Engine;
using Strata.Physics;

namespace Game.Integration;

/// <summary>Where the level's ores lie, over many seeds, against the ground and what the game scene builds round the start.</summary>
public sealed class LevelOresTests : IDisposable
{
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    // seeds that once put ores in the open, and a run of others
    private static readonly int[] Seeds = new[] { 228, 255, 366, 426, 527, 533, 552 }.Concat(Enumerable.Range(1, 40)).ToArray();

    /// <summary>World boxes of the solid, non-ground colliders of the built scene: pad, stations, stairs, ladder.</summary>
    private static List<Bounds> BuiltAroundStart()
    {
        var boxes = new List<Bounds>();
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            if (c.IsTrigger || c.GameObject.Layer is GameLayers.Terrain or GameLayers.Ores) continue;
            if (c.GameObject.Tag == "Player" || c.GameObject.Name == "Dynamite") continue;
            boxes.Add(c.Bounds);
        }
        return boxes;
    }

    /// <summary>How far an ore lies under the ground right over it.</summary>
    private static float DepthUnderGround(GeneratedLevel level, OrePlacement ore)
    {
        var size = level.TerrainData.Size;
        var p = ore.LocalPosition;
        return level.TerrainData.GetInterpolatedHeight(p.x / size.x, p.z / size.z) - p.y;
    }

    private static float HorizontalGap(Bounds b, float x, float z)
    {
        float dx = MathF.Max(0f, MathF.Max(b.min.x - x, x - b.max.x));
        float dz = MathF.Max(0f, MathF.Max(b.min.z - z, z - b.max.z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void Over_many_seeds_every_ore_lies_in_the_ground_where_a_hole_dug_from_above_can_free_it()
    {
        _run.Boot();
        var built = BuiltAroundStart();
        Assert.Contains(built, b => b.max.y > LevelGenerator.StartPoint.y - 0.1f); // the pad is among them
        var content = GameContent.Load(GameContent.FindDirectory());
        var start = LevelGenerator.StartPoint;
        foreach (int seed in Seeds)
        {
            content.Level.Seed = seed;
            var level = LevelGenerator.Generate(content.Level, content.OresData);
            var data = level.TerrainData;
            var size = data.Size;
            int firstRun = 0;
            foreach (var ore in level.Ores)
            {
                var p = ore.LocalPosition;
                // where it would stand in the world when its region lies under the start point
                var world = p + level.TerrainPositions[ore.Region];
                // in the ground: the ore and a hand's breadth round it are under the surface
                for (float dx = -0.6f; dx <= 0.61f; dx += 0.6f)
                    for (float dz = -0.6f; dz <= 0.61f; dz += 0.6f)
                    {
                        float top = data.GetInterpolatedHeight((p.x + dx) / size.x, (p.z + dz) / size.z);
                        Assert.True(top - p.y > 1f, $"seed {seed}: {ore} lies in the open (ground top {top})");
                    }
                // the ground under it can be dug away and the pick's clear sphere fits in the terrain
                Assert.True(p.y - Ores.BuriedRadius > 0.5f && p.x > Ores.BuriedRadius && p.z > Ores.BuriedRadius &&
                    p.x < size.x - Ores.BuriedRadius && p.z < size.z - Ores.BuriedRadius, $"seed {seed}: {ore} is at the terrain's edge");
                // nothing built stands over it, so a hole from the surface reaches it and the pick ray is free
                foreach (var b in built)
                    Assert.True(HorizontalGap(b, world.x, world.z) >= Ores.BuriedRadius,
                        $"seed {seed}: {ore} at {world} lies under {b}");
                if (Vector2.Distance(new Vector2(world.x, world.z), new Vector2(start.x, start.z)) < 16f && LevelGenerator.GroundLevel - world.y < 3f)
                    firstRun++;
            }
            // in every region a few ores a short walk from the pad and a few strokes down
            foreach (int region in level.Ores.Select(o => o.Region).Distinct())
            {
                int near = level.Ores.Count(o => o.Region == region &&
                    Vector2.Distance(new Vector2(o.LocalPosition.x, o.LocalPosition.z), new Vector2(level.RegionCentre(region).x, level.RegionCentre(region).z)) < 16f &&
                    level.Settings.SurfaceHeight - o.LocalPosition.y < 3f);
                Assert.True(near >= 4, $"seed {seed}, region {region}: only {near} ores near the pad");
            }
        }
    }

    [Fact]
    public void Wherever_a_player_steps_off_the_pad_a_shallow_ore_lies_a_few_steps_away()
    {
        var content = GameContent.Load(GameContent.FindDirectory());
        var footprints = StartLayout.Footprints(LevelGenerator.GroundLevel);
        float worst = 0f;
        foreach (int seed in Seeds)
        {
            content.Level.Seed = seed;
            var level = LevelGenerator.Generate(content.Level, content.OresData);
            for (int region = 0; region < level.Settings.RegionCount; region++)
            {
                var centre = level.RegionCentre(region);
                var shallow = level.Ores.Where(o => o.Region == region && DepthUnderGround(level, o) < 2.5f)
                    .Select(o => new Vector2(o.LocalPosition.x - centre.x, o.LocalPosition.z - centre.z)).ToList();
                // where a first stroke lands: from two steps off the pad's edge to about as far out
                // as the crosshair reaches from a few steps off it, all the way round, except by the
                // stairs and the shaft; a stroke of the first shovel lays bare what lies within about
                // three of it
                foreach (float off in new[] { 2f, 5f, 8f, 10f })
                {
                    float half = StartLayout.PadSize.x * 0.5f + off;
                    for (float t = -half; t <= half; t += 1f)
                        foreach (var spot in new[] { new Vector2(t, half), new Vector2(t, -half), new Vector2(half, t), new Vector2(-half, t) })
                        {
                            if (footprints.Skip(1).Any(f => f.DistanceTo(spot.x, spot.y) < 4f)) continue;
                            if (footprints[0].DistanceTo(spot.x, spot.y) > 10f) continue; // the corners of the outer rings
                            float nearest = shallow.Min(o => Vector2.Distance(o, spot));
                            worst = MathF.Max(worst, nearest);
                            Assert.True(nearest < 4.5f, $"seed {seed}, region {region}: digging at {spot} off the start finds no ore within {nearest:F1}");
                        }
                }
            }
        }
        Assert.True(worst > 1f); // the ores are not all on the edge itself
    }

    [Fact]
    public void In_the_built_scene_no_ore_of_the_start_region_hangs_in_the_shaft_or_the_open()
    {
        foreach (int seed in Seeds.Take(9))
        {
            _run.Boot(seed);
            _run.Seconds(0.7f); // the terrain is moved into place after 0.5 s
            Physics.SyncTransforms();
            var start = LevelGenerator.StartPoint;
            int checkedOres = 0;
            foreach (var ore in EngineObject.FindObjectsOfType<Ores>())
            {
                var p = ore.Transform.Position;
                if (MathF.Abs(p.x - start.x) > 40f || MathF.Abs(p.z - start.z) > 40f) continue;
                checkedOres++;
                // from inside the ground a ray up meets its surface; in the open (the shaft) it goes free
                Assert.True(Physics.Raycast(p, Vector3.up, out var hit, 80f, Layers.MaskOf(GameLayers.Terrain)),
                    $"seed {seed}: {ore.Name} at {p} has no ground over it");
                Assert.True(hit.Distance >= 1f, $"seed {seed}: {ore.Name} at {p} is {hit.Distance} under the surface");
                Assert.False(Physics.CheckSphere(p, 0.6f, Layers.MaskOf(GameLayers.Terrain)), $"seed {seed}: {ore.Name} at {p} sticks out of a wall");
            }
            Assert.True(checkedOres > 20, $"seed {seed}: {checkedOres} ores round the start");
        }
    }

    [Fact]
    public void From_a_hole_beside_an_ore_near_the_start_the_pick_ray_meets_nothing_built_before_the_ore()
    {
        // the ground round the player taken as dug away: only what is built (pad, stations, stairs,
        // ladder) may stand between the camera and the ore
        int built = PlayerRigBuilder.CameraMask & ~Layers.MaskOf(GameLayers.Terrain);
        int pick = Physics.DefaultRaycastLayers & ~Layers.MaskOf(GameLayers.Terrain);
        foreach (int seed in new[] { 255, 366, 3, 5, 20261230 })
        {
            _run.Boot(seed);
            _run.Seconds(0.7f);
            Physics.SyncTransforms();
            var start = LevelGenerator.StartPoint;
            foreach (var ore in EngineObject.FindObjectsOfType<Ores>())
            {
                var p = ore.Transform.Position;
                if (MathF.Abs(p.x - start.x) > 40f || MathF.Abs(p.z - start.z) > 40f) continue;
                foreach (float d in new[] { 0.9f, 1.5f, 2.5f })
                    foreach (float dy in new[] { -1.6f, -0.6f, 0.4f })
                        for (int a = 0; a < 16; a++)
                        {
                            float angle = a * MathF.PI / 8f;
                            var feet = p + new Vector3(MathF.Cos(angle) * d, dy, MathF.Sin(angle) * d);
                            var look = feet + Vector3.up * PlayerRigBuilder.LookAtHeight;
                            // the player and the point over their head must fit where they stand
                            if (Physics.CheckSphere(feet + Vector3.up * 0.9f, PlayerRigBuilder.CapsuleRadius, built) ||
                                Physics.CheckSphere(look, 0.05f, built)) continue;
                            // the camera as the rig puts it when the crosshair is on the ore
                            var dir = (p - look).normalized;
                            float back = Physics.Raycast(look, -dir, out var wall, 4f, built)
                                ? MathF.Max(PlayerRigBuilder.CameraMinDistance, wall.Distance - 0.1f) : 4f;
                            var cam = look - dir * back;
                            if (Physics.Raycast(cam, (p - cam).normalized, out var hit, 200f, pick))
                                Assert.True(hit.Collider!.GameObject.Layer == GameLayers.Ores,
                                    $"seed {seed}: from {feet}, {hit.Collider.GameObject.Name} at {hit.Point} stands before {ore.Name} at {p}");
                        }
            }
        }
    }
}
