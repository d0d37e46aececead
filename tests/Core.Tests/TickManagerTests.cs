/*
 * Checks TickManager by stepping the engine and reading the names that Ticker components append to
 * one static log. Each test opens an EngineSandbox, creates the manager, which also empties the
 * log, and then adds its Tickers. The log after Engine.Step shows which of them were called and in
 * what order.
 */
using Strata.Engine;
using Tervalo.Core.Runtime.TickManager;

namespace CoreFoundationTests;

public class Ticker : TickableBehaviour
{
    /// <summary>
    /// One list for all instances, so the order across objects can be compared; it outlives a test,
    /// hence the Clear in MakeManager.
    /// </summary>
    public static readonly List<string> Log = new();
    public Action<Ticker>? OnTick;
    public float LastFixed;

    public override void OnTickableUpdated(float dt)
    {
        // Logged before the callback, so a Ticker that disables itself in OnTick still shows up
        // for that frame.
        Log.Add(Name);
        OnTick?.Invoke(this);
    }

    public override void OnTickableFixedUpdated(float dt) { LastFixed = dt; Log.Add(Name + ".fixed"); }
}

public class TickManagerTests
{
    private static TickManager MakeManager()
    {
        var m = new GameObject("UpdateManager").AddComponent<TickManager>();
        Ticker.Log.Clear();
        return m;
    }

    [Fact]
    public void Tickables_are_called_in_order_every_frame_and_step_with_the_right_times()
    {
        using var _ = new EngineSandbox("tick");
        MakeManager();
        var a = new GameObject("A").AddComponent<Ticker>();
        var b = new GameObject("B").AddComponent<Ticker>();
        // 0.02 s is enough for one fixed step before the frame update; the 0.005 s steps further
        // down log no fixed call.
        Engine.Step(0.02f);
        Assert.Equal(new[] { "A.fixed", "B.fixed", "A", "B" }, Ticker.Log);
        Assert.Equal((0, 1), (a.GetListIndex(), b.GetListIndex()));
        Assert.Equal(0.02f, a.LastFixed);
    }

    [Fact]
    public void Removing_during_a_walk_skips_the_next_one_for_that_frame_and_adding_joins_the_same_walk()
    {
        using var _ = new EngineSandbox("tick");
        MakeManager();
        var a = new GameObject("A").AddComponent<Ticker>();
        var b = new GameObject("B").AddComponent<Ticker>();
        var cObj = new GameObject("C");
        cObj.SetActive(false);
        cObj.AddComponent<Ticker>();
        // A leaves while the walk is at index 0, so B slides into that place and the walk goes on
        // to index 1, where C has just joined.
        a.OnTick = t => { t.Enabled = false; cObj.SetActive(true); };
        Engine.Step(0.005f);
        Assert.Equal(new[] { "A", "C" }, Ticker.Log); // B skipped after A's removal; C joined the walk
        Ticker.Log.Clear();
        Engine.Step(0.005f);
        Assert.Equal(new[] { "B", "C" }, Ticker.Log);
        // B still reports the index it was given on joining, although it is now called first.
        Assert.Equal(1, b.GetListIndex());

        a.OnTick = null;
        // Enabling again appends A at the end; it does not get its first place back.
        a.Enabled = true;
        Ticker.Log.Clear();
        Engine.Step(0.005f);
        Assert.Equal(new[] { "B", "C", "A" }, Ticker.Log);
    }

    [Fact]
    public void With_everything_disabled_the_group_stays_and_nothing_is_called()
    {
        using var _ = new EngineSandbox("tick");
        var m = MakeManager();
        var a = new GameObject("A").AddComponent<Ticker>();
        a.Enabled = false;
        Engine.Step(0.02f);
        Assert.Empty(Ticker.Log);
        Assert.Single(m.TickableDict);
    }
}
