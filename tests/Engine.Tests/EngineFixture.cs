/*
 * Shared base for the engine tests: EngineTestBase owns a sandbox for the length of one test, and
 * Recorder writes down the engine's callbacks so a test can compare their order.
 */
using Strata.Engine;

namespace EngineLayerTests;

/// <summary>Fresh world and a temporary data folder per test.</summary>
public abstract class EngineTestBase : IDisposable
{
    private readonly EngineSandbox _sandbox = new("engine");
    protected string DataDir => _sandbox.DataDir;

    public virtual void Dispose() => _sandbox.Dispose();
}

/// <summary>Records every callback it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static, so the order holds across objects. Nothing here empties it: a test that compares the
    /// whole list must clear it first.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Label = "";

    /// <summary>
    /// The label wins over the object's name, giving entries such as "a.Awake".
    /// </summary>
    private void Note(string what) => Journal.Add($"{(Label.Length > 0 ? Label : Name)}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationFocus(bool focused) => Note("Focus:" + focused);
    protected override void OnApplicationQuit() => Note("Quit");
}
