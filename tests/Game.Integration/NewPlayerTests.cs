using DeepMine.Content;
using Strata.Engine;
using Strata.Physics;
using Strata.UI;
using Xunit.Abstractions;

namespace Game.Integration;

/// <summary>
/// A first run played the way a new player plays it: only keys and the pointer, fed through the
/// engine's input. The test looks at the scene to decide what to press, as a player looks at the screen.
/// </summary>
public sealed class NewPlayerTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly ITestOutputHelper _out;
    private IDisposable? _inputHook;
    private float _played;
    private static readonly bool Verbose = Environment.GetEnvironmentVariable("NEW_PLAYER_VERBOSE") == "1";

    public NewPlayerTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        _inputHook?.Dispose();
        _run.Dispose();
    }

    private static Player Player => GameController.Instance!.Player;
    private static Vector3 Feet => Player.Transform.Position;
    private static Transform Cam => Camera.Main!.Transform;
    private static KeyCode JetpackKey => GameActions.Jetpack.Keys[0];
    private static int Inventory => GameRun.Profile.InventoryProfile.InventoryInfos.Sum(i => i.Count);
    private static int Money => GameRun.Profile.IndexProfile.GetIndexUnit(IndexType.Dolar)!.Amount;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.Step(GameRun.Frame);
            _played += GameRun.Frame;
        }
    }

    private void Seconds(float s) => Frames((int)MathF.Ceiling(s / GameRun.Frame));

    private void Tap(KeyCode key)
    {
        Input.PressKey(key);
        Frames(1);
        Input.ReleaseKey(key);
        Frames(1);
    }

    /// <summary>A point of the view where nothing but the drag field lies under the pointer.</summary>
    private static Vector2 FreeSpot()
    {
        foreach (var (fx, fy) in new[] { (0.5f, 0.62f), (0.4f, 0.6f), (0.6f, 0.6f), (0.5f, 0.45f), (0.35f, 0.4f) })
        {
            var p = new Vector2(Screen.Width * fx, Screen.Height * fy);
            if (UIInput.Raycast(p)?.GetComponent<TouchField>() != null) return p;
        }
        throw new InvalidOperationException("no free spot on the view to drag or click");
    }

    /// <summary>Presses the pointer on the view, moves it by (dx, dy) pixels (y up) over a few frames, lets go.</summary>
    private void Drag(float dx, float dy)
    {
        var at = FreeSpot();
        Input.SetMousePosition(at);
        Input.PressKey(KeyCode.Mouse0);
        Frames(1);
        const int steps = 4;
        for (int i = 1; i <= steps; i++)
        {
            Input.SetMousePosition(at + new Vector2(dx, dy) * (i / (float)steps));
            Frames(1);
        }
        Input.ReleaseKey(KeyCode.Mouse0);
        Frames(1);
    }

    /// <summary>A click on the view: the pick goes along the crosshair.</summary>
    private void ClickView()
    {
        Input.SetMousePosition(FreeSpot());
        Tap(KeyCode.Mouse0);
    }

    private void ClickButton(string name)
    {
        var button = EngineObject.FindObjectsOfType<Button>().First(b => b.Name == name && b.IsActiveAndEnabled);
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect()!.Value;
        Input.SetMousePosition(rect.center);
        Tap(KeyCode.Mouse0);
    }

    private static float Yaw(Vector3 d) => MathF.Atan2(d.x, d.z) * 180f / MathF.PI;
    private static float PitchDown(Vector3 d) => MathF.Atan2(-d.y, MathF.Sqrt(d.x * d.x + d.z * d.z)) * 180f / MathF.PI;

    /// <summary>Turns the view by drags until the crosshair points at <paramref name="target"/>.</summary>
    private bool AimAt(Vector3 target, float tolerance = 0.6f)
    {
        const float degreesPerPixel = 0.2f;
        for (int i = 0; i < 40; i++)
        {
            // the orbit camera's crosshair ray passes through the point it looks at, over the player's head
            var want = (target - Player.tLookAtt!.Position).normalized;
            var have = Cam.Forward;
            float yaw = Mathf.DeltaAngle(Yaw(have), Yaw(want));
            float pitch = PitchDown(want) - PitchDown(have);
            if (MathF.Abs(yaw) < tolerance && MathF.Abs(pitch) < tolerance) return true;
            if (Verbose) _out.WriteLine($"aim {i}: yaw err {yaw:F1} pitch err {pitch:F1} cam {Cam.Position} fwd {Cam.Forward} feet {Feet}");
            // dragging down turns the view down
            Drag(Math.Clamp(yaw, -60f, 60f) / degreesPerPixel * 0.3f, -Math.Clamp(pitch, -60f, 60f) / degreesPerPixel * 0.3f);
        }
        return false;
    }

    /// <summary>Holds a key until the condition holds (or the time is up).</summary>
    private bool Hold(KeyCode key, Func<bool> done, float maxSeconds)
    {
        Input.PressKey(key);
        bool reached = false;
        for (float t = 0f; t < maxSeconds && !(reached = done()); t += GameRun.Frame) Frames(1);
        Input.ReleaseKey(key);
        Frames(2);
        return reached;
    }

    /// <summary>Walks towards a point on the ground (turning the view there first) until within <paramref name="within"/>.</summary>
    private bool WalkTo(Vector3 point, float within, float maxSeconds = 20f)
    {
        for (int leg = 0; leg < 8; leg++)
        {
            var flat = new Vector3(point.x - Feet.x, 0f, point.z - Feet.z);
            if (flat.magnitude < within) return true;
            AimAt(Cam.Position + flat.normalized * 10f + Vector3.down * 4f, 2f);
            Hold(KeyCode.W, () =>
            {
                var f = new Vector3(point.x - Feet.x, 0f, point.z - Feet.z);
                return f.magnitude < within || Vector3.Dot(f, new Vector3(Cam.Forward.x, 0f, Cam.Forward.z)) < 0f;
            }, maxSeconds / 4f);
        }
        return new Vector3(point.x - Feet.x, 0f, point.z - Feet.z).magnitude < within;
    }

    /// <summary>The point of the terrain nearest to <paramref name="ore"/> that the crosshair reaches from where the player stands.</summary>
    private static Vector3? NearestWall(Vector3 ore)
    {
        var eye = Player.tLookAtt!.Position;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        for (float th = 10f; th < 180f; th += 15f)
            for (float ph = 0f; ph < 360f; ph += 15f)
            {
                float t = th * MathF.PI / 180f, p = ph * MathF.PI / 180f;
                var d = new Vector3(MathF.Sin(t) * MathF.Cos(p), MathF.Cos(t), MathF.Sin(t) * MathF.Sin(p));
                if (!Physics.Raycast(ore, d, out var wall, Ores.BuriedRadius + 0.3f, Layers.MaskOf(GameLayers.Terrain))) continue;
                if (wall.Distance >= bestDistance) continue;
                // seen from the eye: the crosshair ray meets the wall there and not before
                var look = wall.Point - eye;
                if (Physics.Raycast(eye, look.normalized, out var seen, 60f, Layers.MaskOf(GameLayers.Terrain)) && Vector3.Distance(seen.Point, wall.Point) < 0.4f)
                {
                    best = wall.Point;
                    bestDistance = wall.Distance;
                }
            }
        return best;
    }

    [Fact]
    public void A_new_player_finds_frees_picks_and_sells_an_ore_in_three_minutes_by_keys_and_pointer()
    {
        _run.Boot();
        _inputHook = Engine.AddHook(EngineStage.Input, Input.BeginFrame, -1000);
        Seconds(1.5f); // the HUD shows after a second
        var start = LevelGenerator.StartPoint;
        var bridge = GameController.Instance!.DiggerRuntime;

        // The nearest ore off the pad: a player digs where the first hole shows one.
        var ore = EngineObject.FindObjectsOfType<Ores>()
            .OrderBy(o => Vector3.Distance(o.Transform.Position, start)).First();
        var orePos = ore.Transform.Position;
        _out.WriteLine($"nearest ore: {ore.Name} at {orePos}, {Vector3.Distance(orePos, start):F1} from the start");

        // Off the pad (jumping down its edge where there are no stairs) to a spot past the ore, facing back.
        var away = new Vector3(orePos.x - start.x, 0f, orePos.z - start.z).normalized;
        var stand = orePos + away * 3.6f;
        Assert.True(WalkTo(stand, 0.6f), $"walked to {Feet}, not beside the ore at {orePos}");
        Assert.True(Feet.y < start.y - 0.5f, $"off the pad: {Feet}");

        // Dig towards the ore until it shows, then at the walls right next to it, a stroke at a time,
        // trying a click each time.
        int strokes = 0;
        float firstSeen = -1f;
        var master = EngineObject.FindObjectOfType<Strata.Terrain.DiggerMasterRuntime>()!;
        while (strokes < 16)
        {
            Assert.True(AimAt(orePos, 1.5f), $"cannot aim at the ore from {Feet}");
            bool seen = !Physics.Raycast(Cam.Position, Cam.Forward, Vector3.Distance(Cam.Position, orePos) - 0.5f, Layers.MaskOf(GameLayers.Terrain));
            if (seen)
            {
                if (firstSeen < 0f) firstSeen = _played;
                ClickView();
                if (Inventory > 0) break;
                // the nearest piece of wall the crosshair can reach
                if (NearestWall(orePos) is not Vector3 wall) break;
                AimAt(wall, 1.5f);
            }
            Physics.Raycast(Cam.Position, Cam.Forward, out var first, 400f);
            Assert.False(bridge.cannotDigging, $"the dig button is dim aiming from {Cam.Position} along {Cam.Forward}: first hit {first.Collider?.Name} at {first.Distance}, terrain at {bridge.distance_current}");
            var at = bridge.hit.Point;
            Tap(HudBuilder.DigKey);
            strokes++;
            // the stroke shows over the next frames (the edit runs on a worker, on the real clock)
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (master.PendingAsyncCount > 0 && clock.Elapsed.TotalSeconds < 10) { Thread.Sleep(1); Frames(1); }
            for (int i = 0; i < 20; i++) { Thread.Sleep(1); Frames(1); }
            if (Verbose)
            {
                float clear = 0f;
                while (clear < 3f && !Physics.CheckSphere(orePos, clear + 0.05f, Layers.MaskOf(GameLayers.Terrain))) clear += 0.05f;
                _out.WriteLine($"stroke {strokes} at {at - orePos} from the ore; clear round it {clear:F2}; feet {Feet}; seen {seen}");
            }
        }
        _out.WriteLine($"picked after {strokes} strokes at {_played:F1} s (first seen at {firstSeen:F1} s)");
        Assert.True(Inventory == 1, $"the ore is picked after {strokes} strokes");
        Assert.True(strokes <= 6, $"{strokes} strokes of the first shovel to free it");

        // Out of the hole and onto the pad on the jetpack, walking towards it; then to the sell station.
        var sellZone = EngineObject.FindObjectsOfType<btMap>().First(z => z.btMapType == btMapType.Sell);
        var sellAt = sellZone.Transform.Position;
        var panel = UIManager.Instance!.InGamePanel;
        bool OverPad() => MathF.Abs(Feet.x - start.x) < 7f && MathF.Abs(Feet.z - start.z) < 7f;
        AimAt(Player.tLookAtt!.Position - away * 10f + Vector3.down * 3f, 2f);
        Input.PressKey(KeyCode.W);
        Assert.True(Hold(JetpackKey, () => Feet.y > start.y + 0.4f && OverPad(), 15f), $"flew out of the hole to {Feet}");
        Input.ReleaseKey(KeyCode.W);
        for (int i = 0; i < 180 && !Player.isGrounded; i++) Frames(1);
        Assert.True(Player.isGrounded, $"landed: {Feet}");
        Assert.True(WalkTo(sellAt, 0.7f), $"walked to {Feet}, not to the sell station at {sellAt}");
        Assert.Equal(btMapType.Sell, panel.btMapType);
        Tap(HudBuilder.OpenKey);
        Seconds(0.5f);
        int before = Money;
        ClickButton("btSell");
        Seconds(0.3f);
        _out.WriteLine($"sold for {Money - before} at {_played:F1} s of play");
        Assert.True(Money > before, "selling the ore pays");
        Assert.Equal(0, Inventory);
        Assert.True(_played < 180f, $"the first sale took {_played:F0} s of game time");
        Assert.Empty(Engine.CaughtExceptions);
    }
}
