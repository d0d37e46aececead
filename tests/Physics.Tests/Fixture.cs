using Strata.Engine;
using Strata.Physics;

namespace Strata.Physics.Tests;

/// <summary>Fresh engine per test, plus builders for the scenes the tests use.</summary>
public abstract class PhysicsTest : IDisposable
{
    protected const float Dt = 0.02f;
    // layers the scenes of these tests put things on (a game names its own)
    protected const int ToolLayer = 6, GroundLayer = 7, TerrainLayer = 8, OresLayer = 9;
    private readonly EngineSandbox _sandbox = new("physics");
    protected Log.LogCapture LogLines => _sandbox.LogLines;

    public void Dispose() => _sandbox.Dispose();

    protected static void Steps(int n) { for (int i = 0; i < n; i++) Engine.Engine.Step(Dt); }

    protected static GameObject Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>A grid of n × n unit cells at height <paramref name="y"/>, its corner at (x0, y, z0); see <see cref="Mesh.CreateGrid"/>.</summary>
    protected static Mesh Grid(int n, float y = 0f, float x0 = 0f, float z0 = 0f, Func<float, float, float>? height = null) =>
        Mesh.CreateGrid(n, y, x0, z0, height);

    protected static (GameObject go, MeshCollider collider) MeshObject(string name, Mesh mesh, int layer = TerrainLayer)
    {
        var go = new GameObject(name) { Layer = layer };
        var mc = go.AddComponent<MeshCollider>();
        mc.SharedMesh = mesh;
        return (go, mc);
    }

    protected static (GameObject go, Rigidbody body) Body<TCollider>(string name, Vector3 position, Action<TCollider>? setup = null) where TCollider : PhysicsCollider, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<TCollider>();
        setup?.Invoke(c);
        var rb = go.AddComponent<Rigidbody>();
        return (go, rb);
    }
}

/// <summary>Writes the contact callbacks it receives.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();

    protected override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);
    protected override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Name);
    protected override void OnCollisionEnter(Collision collision) { Lines.Add("hit " + collision.Collider.Name); Collisions.Add(collision); }
}
