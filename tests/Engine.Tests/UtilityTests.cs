/*
 * Checks the engine's helpers: JSON conversion, seeded random numbers, rotations, the transform
 * hierarchy, main-thread posts and, in a second class, camera projection. Most of the geometry is
 * tested as a round trip or against a position worked out by hand, with a small tolerance for
 * float error. Rng, Screen and MainThread are static, so a test sets the seed or screen size it
 * depends on before using them.
 */
using Strata.Engine;

namespace EngineLayerTests;

public class UtilityTests : EngineTestBase
{
    [Serializable]
    public class Record
    {
        public int count;
        public string name = "";
        public Kind kind;
        public List<Inner> items = new();
        /// <summary>
        /// Private but marked, so it is written to the JSON. notSaved below is unmarked and stays
        /// out.
        /// </summary>
        [SerializeField] private float hidden = 1.5f;
        private int notSaved = 9;
        public float Hidden => hidden;
        public int NotSaved => notSaved;
    }

    [Serializable] public class Inner { public int v; }
    public enum Kind { A, B, C }

    [Fact]
    public void Json_utility_round_trips_public_and_marked_fields_with_enums_as_numbers()
    {
        var r = new Record { count = 2, name = "x", kind = Kind.C, items = { new Inner { v = 5 } } };
        var json = JsonUtility.ToJson(r);
        // Fields appear in declaration order, and Kind.C is written as its number 2.
        Assert.Equal("{\"count\":2,\"name\":\"x\",\"kind\":2,\"items\":[{\"v\":5}],\"hidden\":1.5}", json);
        var back = JsonUtility.FromJson<Record>("{\"count\":4,\"kind\":1}");
        // Keys missing from the text keep the values the class starts with: name stays empty and
        // hidden stays 1.5.
        Assert.Equal((4, Kind.B, "", 1.5f), (back.count, back.kind, back.name, back.Hidden));
        Assert.Contains('\n', JsonUtility.ToJson(r, true));
    }

    [Fact]
    public void Random_range_returns_min_for_equal_bounds_and_reseeding_repeats()
    {
        // Equal bounds are allowed and give that value, although the upper bound is otherwise
        // excluded: Range(0, 100) ends at 99.
        Assert.Equal(5, Rng.Range(5, 5));
        Rng.InitState(42);
        var a = Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 100)).ToArray();
        Rng.InitState(42);
        var b = Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 100)).ToArray();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, 0, 99));
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 5f)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.InRange(e.x, 0f, 360f);
        var q2 = Quaternion.Euler(e);
        // Compares the rotations and not the angles, because different angle triples can describe
        // the same rotation.
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), q2) < 0.05f);
    }

    [Fact]
    public void Transform_hierarchy_composes_and_look_rotation_faces_forward()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quaternion.Euler(0, 90, 0); // forward becomes +x
        var child = new GameObject("c").Transform;
        // With false the child keeps its local values, so the local position set next is measured
        // in the parent's turned space.
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 2);
        // The parent's 90 degree turn maps local z to world x: 2 ahead of (10, 0, 0) is (12, 0,
        // 0).
        Assert.True(Vector3.Distance(child.Position, new Vector3(12, 0, 0)) < 1e-4f);
        Assert.True(Vector3.Distance(parent.Forward, Vector3.right) < 1e-4f);
        Assert.True(Vector3.Distance(child.InverseTransformPoint(child.Position), Vector3.zero) < 1e-4f);
        var look = Quaternion.LookRotation(new Vector3(0, 0, -1));
        Assert.True(Vector3.Distance(look * Vector3.forward, new Vector3(0, 0, -1)) < 1e-4f);
    }

    [Fact]
    public void Main_thread_posts_run_next_frame_and_delayed_ones_after_their_time()
    {
        var order = new List<string>();
        MainThread.Post(() => order.Add("now"));
        MainThread.PostDelayed(0.5, () => order.Add("later"));
        // Post only queues, even when called on the main thread; nothing runs until a step.
        Assert.Empty(order);
        Engine.Step(0.1f);
        // The step covers 0.1 s, short of the 0.5 s delay. Ten more make 1.1 s, and the delayed
        // post has run once.
        Assert.Equal(new[] { "now" }, order);
        Engine.Run(10, 0.1f);
        Assert.Equal(new[] { "now", "later" }, order);
    }
}

public class CameraProjectionTests : EngineTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_point_seen_at_a_viewport_position_lies_on_the_ray_through_that_position(bool orthographic)
    {
        // The viewport mapping depends on the aspect ratio, so the size is fixed, here at 16:9.
        Screen.Width = 1280;
        Screen.Height = 720;
        var go = new GameObject("Eye");
        go.Transform.Position = new Vector3(3f, 4f, -10f);
        go.Transform.Rotation = Quaternion.Euler(20f, 35f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5.5f;
        foreach (var world in new[] { new Vector3(5f, 1f, 2f), new Vector3(-2f, 3f, 8f), new Vector3(9f, -1f, 4f) })
        {
            var viewport = cam.WorldToViewportPoint(world);
            Assert.True(viewport.z > 0f, $"{world} is in front");
            var ray = cam.ViewportPointToRay(viewport);
            // The dot product gives how far along the ray the point lies, so this is the ray's
            // nearest point to it, and the distance checked below is how far the ray misses.
            var along = ray.GetPoint(Vector3.Dot(world - ray.origin, ray.direction));
            Assert.True(Vector3.Distance(along, world) < 1e-3f, $"{world}: the ray passes {along}");
        }
        // an orthographic camera's rays are parallel and its view is OrthographicSize tall each way
        var a = cam.ViewportPointToRay(new Vector3(0f, 0f, 0f));
        // Opposite corners of the viewport, where perspective rays differ the most.
        var b = cam.ViewportPointToRay(new Vector3(1f, 1f, 0f));
        if (orthographic)
        {
            Assert.True(Vector3.Distance(a.direction, b.direction) < 1e-5f);
            // The dot product with Up keeps just the vertical part of the corner-to-corner offset:
            // 2 * 5.5 = 11, whatever the width.
            Assert.Equal(2f * 5.5f, Vector3.Dot(b.origin - a.origin, go.Transform.Up), 3);
        }
        else
        {
            Assert.True(Vector3.Distance(a.direction, b.direction) > 0.1f);
        }
    }
}
