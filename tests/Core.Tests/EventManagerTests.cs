/*
 * Pins down how EventManager delivers events: in what order, to which event class, and what counts
 * as the same listener. Each test builds its own bus, and its listeners append to a list, so the
 * order and number of calls can be read back after each Raise. DelegateLookupCount shows how many
 * registrations the bus still holds. No engine world is needed, so the class does not derive from
 * EngineTest.
 */
using Tervalo.Core.Runtime.EventManager;

namespace CoreFoundationTests;

public class EventManagerTests
{
    private sealed class Ping : GameEvent { }
    private sealed class Pong : GameEvent { }

    /// <summary>
    /// Several listeners write to one list, so the name is what tells them apart.
    /// </summary>
    private sealed class Listener(List<string> log, string name)
    {
        public void On(Ping e) => log.Add(name);
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_re_adding_moves_one_to_the_end()
    {
        var bus = new EventManager();
        var log = new List<string>();
        var a = new Listener(log, "A"); var b = new Listener(log, "B");
        bus.AddListener<Ping>(a.On); bus.AddListener<Ping>(b.On);
        bus.Raise(new Ping());
        // Each mention of b.On makes a new delegate object, so removal works only if the bus
        // matches by target and method.
        bus.RemoveListener<Ping>(b.On); bus.AddListener<Ping>(b.On);
        bus.Raise(new Ping());
        bus.RemoveListener<Ping>(a.On); bus.AddListener<Ping>(a.On);
        bus.Raise(new Ping());
        // Six entries are cut into pairs, one pair per raise. Moving B, already last, changes
        // nothing; moving A puts it behind B.
        Assert.Equal("AB AB BA", string.Join(" ", log.Chunk(2).Select(c => string.Concat(c))));
    }

    [Fact]
    public void Dispatch_is_by_exact_class_and_duplicates_are_one_listener()
    {
        var bus = new EventManager();
        var log = new List<string>();
        var a = new Listener(log, "A");
        bus.AddListener<Ping>(a.On);
        bus.AddListener<Ping>(a.On);
        bus.Raise(new Pong());
        // An event of the base class must not reach a listener for Ping, just as the sibling Pong
        // above must not.
        bus.Raise(new GameEvent());
        bus.Raise(new Ping());
        Assert.Equal(new[] { "A" }, log);
        Assert.Equal(1, bus.DelegateLookupCount);
        bus.RemoveListener<Ping>(a.On);
        bus.Raise(new Ping());
        Assert.Single(log);
        Assert.Equal(0, bus.DelegateLookupCount);
        bus.RemoveListener<Ping>(a.On); // not registered: nothing
    }

    private sealed class AnyListener(List<string> log, string name)
    {
        /// <summary>
        /// Taking the base class lets one method be registered for both Ping and Pong, and the
        /// logged type name shows which event arrived.
        /// </summary>
        public void On(GameEvent e) => log.Add(name + ":" + e.GetType().Name);
    }

    /// <summary>Equal by value, yet two objects: each is a listener of its own.</summary>
    private sealed record ValueListener(List<string> Log)
    {
        public void On(Ping e) => Log.Add("value");
    }

    [Fact]
    public void Identity_is_the_object_and_the_method_whatever_class_it_was_registered_for()
    {
        var bus = new EventManager();
        var log = new List<string>();
        var any = new AnyListener(log, "A");
        bus.AddListener<Ping>(any.On);
        bus.AddListener<Pong>(any.On); // same object, same method: ignored
        // The second registration was dropped, not moved, so Pong reaches nobody and only Ping is
        // logged below.
        bus.Raise(new Pong());
        bus.Raise(new Ping());
        Assert.Equal(new[] { "A:Ping" }, log);
        Assert.Equal(1, bus.DelegateLookupCount);
        bus.RemoveListener<Ping>(any.On);
        bus.Raise(new Ping());
        Assert.Single(log);
        Assert.Equal(0, bus.DelegateLookupCount);

        // Another object with the same method, even an equal one, is another listener.
        log.Clear();
        // Both records must wrap this same list to be equal, because a list compares by reference.
        var shared = new List<string>();
        bus.AddListener<Ping>(new ValueListener(shared).On);
        bus.AddListener<Ping>(new ValueListener(shared).On);
        bus.AddListener<Ping>(new AnyListener(log, "B").On);
        bus.Raise(new Ping());
        Assert.Equal(new[] { "value", "value" }, shared);
        Assert.Equal(new[] { "B:Ping" }, log);
        Assert.Equal(3, bus.DelegateLookupCount);
    }

    [Fact]
    public void A_listener_added_during_a_raise_hears_only_the_next_one_and_remove_all_empties_the_bus()
    {
        var bus = new EventManager();
        var log = new List<string>();
        var late = new Listener(log, "late");
        // Adder runs on each raise and so adds late again the second time; that duplicate is
        // ignored, and late is heard once.
        void Adder(Ping e) { log.Add("adder"); bus.AddListener<Ping>(late.On); }
        bus.AddListener<Ping>(Adder);
        bus.Raise(new Ping());
        Assert.Equal(new[] { "adder" }, log);
        bus.Raise(new Ping());
        Assert.Equal(new[] { "adder", "adder", "late" }, log);

        bus.RemoveAllListener();
        bus.Raise(new Ping());
        Assert.Equal(0, bus.DelegateLookupCount);
        var fresh = new Listener(log, "fresh");
        // The bus must still accept listeners after being emptied.
        bus.AddListener<Ping>(fresh.On);
        bus.Raise(new Ping());
        Assert.Equal("fresh", log[^1]);
        Assert.Same(EventManager.Instance, EventManager.Instance);
    }
}
