/*
 * Exercises object pooling through FastPoolManager and FastPool, and at the end the plain-object
 * MemoryPool. The constructor places one manager and one template in the world; tests then create
 * pools by static calls, take objects with FastInstantiate and give them back with FastDestroy.
 * PoolProbe sits on the template, so each clone can report which notifications it received. Tests
 * of predefined pools set private fields by reflection and so depend on those field names.
 */
using System.Reflection;
using Strata.Engine;
using Tervalo.Core.Runtime.Pool;

namespace Core.Tests;

/// <summary>
/// The same two methods answer the interface setting and the message settings, so one probe can
/// compare them all.
/// </summary>
public sealed class PoolProbe : Behaviour, IFastPoolItem
{
    private List<string>? _heard;
    public List<string> Heard => _heard ??= new();
    public void OnFastInstantiate() => Heard.Add("take");
    public void OnFastDestroy() => Heard.Add("return");
}

public sealed class FastPoolTests : EngineTest
{
    private readonly FastPoolManager _manager;
    private readonly GameObject _template;

    public FastPoolTests()
    {
        // A live manager must exist before the static pool calls are used: without one, GetPool
        // logs an error and returns null.
        _manager = new GameObject("Pools").AddComponent<FastPoolManager>();
        _template = new GameObject("Bullet");
        _template.AddComponent<PoolProbe>();
    }

    /// <summary>
    /// Works for a private field declared on the object's own class, not on a base class. If the
    /// field is renamed, GetField returns null and the test stops with a NullReferenceException.
    /// </summary>
    private static void SetField(object target, string name, object? value) =>
        target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    /// <summary>
    /// Builds a pool as it would look before a manager registers it. Without customId the ID fields
    /// keep their defaults, and the pool is expected under its prefab's instance ID.
    /// </summary>
    private static FastPool Declared(GameObject prefab, int? customId = null)
    {
        var pool = new FastPool();
        SetField(pool, "sourcePrefab", prefab);
        if (customId is int id)
        {
            SetField(pool, "useCustomID", true);
            SetField(pool, "customID", id);
        }
        return pool;
    }

    [Fact]
    public void Component_form_makes_a_warm_inactive_copy_and_the_object_form_preloads_five()
    {
        FastPool pool = FastPoolManager.GetPool(_template.GetComponent<PoolProbe>(), false)!;
        Assert.True(pool.IsValid);
        // The pool works from a scene copy, yet its ID is that of the template passed in, so later
        // requests with the template find it.
        Assert.Equal(_template.InstanceId, pool.ID);
        Assert.Equal("Bullet_SceneSource", pool.Name);
        Assert.Equal(0, pool.Cached);
        // Nothing is preloaded by this overload, so the copy is the manager's only child.
        Transform copy = Assert.Single(_manager.Transform.Children);
        Assert.Equal("Bullet_SceneSource", copy.GameObject.Name);
        Assert.False(copy.GameObject.ActiveSelf);

        var other = new GameObject("Rock");
        FastPool preloaded = FastPoolManager.GetPool(other, false)!;
        // The GameObject overload preloads five objects where the component overload above
        // preloads none.
        Assert.Equal(5, preloaded.Cached);
        Assert.Same(pool, _manager.Pools[_template.InstanceId]);
    }

    [Fact]
    public void A_second_request_for_the_same_template_returns_the_first_pool()
    {
        // The last two arguments are the preload count and the capacity, as the checks on Cached
        // and Capacity below show.
        FastPool first = FastPoolManager.CreatePool(_template, false, 2, 3)!;
        Assert.Same(first, FastPoolManager.CreatePool(_template, true, 9, 9));
        Assert.Same(first, FastPoolManager.GetPool(_template, 7, true));
        FastPoolManager.CreatPoolIfNotExisted(_template, true, 9, 9);
        // Still 2 and 3: the 9s of the later requests must not resize or refill the existing pool.
        Assert.Equal(2, first.Cached);
        Assert.Equal(3, first.Capacity);
        Assert.Single(_manager.Pools);
    }

    [Fact]
    public void Capacity_bounds_the_cache_and_zero_means_no_limit()
    {
        FastPool bounded = FastPoolManager.CreatePool(_template, true, 0, 2)!;
        // ToArray takes all three before any is returned, so the pool cannot reuse one and has to
        // make three objects.
        GameObject[] taken = Enumerable.Range(0, 3).Select(_ => bounded.FastInstantiate(null)!).ToArray();
        foreach (GameObject item in taken) bounded.FastDestroy(item);
        Assert.Equal(2, bounded.Cached);
        // The first two returns fill the cache and the third is surplus; the frame lets its
        // destruction take effect before it is checked.
        Frames(1);
        Assert.False(EngineObject.IsAlive(taken[2]));

        var rock = new GameObject("Rock");
        FastPool open = FastPoolManager.CreatePool(rock, true, 0, 0)!;
        GameObject[] rocks = Enumerable.Range(0, 20).Select(_ => open.FastInstantiate(null)!).ToArray();
        foreach (GameObject item in rocks) open.FastDestroy(item);
        Assert.Equal(20, open.Cached);
    }

    /// <summary>
    /// Columns are the setting, then what the root object hears on a take and on a return.
    /// BroadcastMessage is the uneven case: it notifies on a take but not on a return.
    /// </summary>
    [Theory]
    [InlineData(PoolItemNotificationType.None, "", "")]
    [InlineData(PoolItemNotificationType.Interface, "take", "return")]
    [InlineData(PoolItemNotificationType.SendMessage, "take", "return")]
    [InlineData(PoolItemNotificationType.BroadcastMessage, "take", "")]
    public void Takes_and_returns_are_notified_by_the_pool_setting(PoolItemNotificationType type, string onTake, string onReturn)
    {
        var child = new GameObject("Spark");
        child.AddComponent<PoolProbe>();
        // The child must be attached before the pool is created, so that it is copied along with
        // the template.
        child.Transform.SetParent(_template.Transform, false);
        FastPool pool = FastPoolManager.CreatePool(_template, true, 0, 0)!;
        pool.NotificationType = type;

        GameObject item = pool.FastInstantiate(null)!;
        var probe = item.GetComponent<PoolProbe>()!;
        var childProbe = item.Transform.GetChild(0).GameObject.GetComponent<PoolProbe>()!;
        Assert.Empty(probe.Heard); // a fresh clone hears nothing

        pool.FastDestroy(item);
        Assert.Equal(onReturn, string.Join(",", probe.Heard));
        // Clearing here separates the return just checked from the take that follows.
        probe.Heard.Clear();

        // Getting the same object back proves this take is a reuse, the case that notifies.
        Assert.Same(item, pool.FastInstantiate(null));
        Assert.True(item.ActiveSelf);
        Assert.Equal(onTake, string.Join(",", probe.Heard));
        // Only a broadcast goes down to children; the other settings stop at the root object.
        Assert.Equal(type == PoolItemNotificationType.BroadcastMessage ? "take" : "", string.Join(",", childProbe.Heard));
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void A_cached_object_destroyed_from_outside_is_skipped_with_a_warning()
    {
        FastPool pool = FastPoolManager.CreatePool(_template, true, 2, 0)!;
        GameObject a = pool.FastInstantiate(null)!;
        GameObject b = pool.FastInstantiate(null)!;
        pool.FastDestroy(a);
        pool.FastDestroy(b);
        // Destroys b while the cache still holds it, leaving a dead entry behind.
        EngineObject.DestroyImmediate(b);

        Assert.Same(a, pool.FastInstantiate(null));
        Assert.Equal(new[] { "The pool with the Bullet_SceneSource prefab contains null entry. Don't destroy cached items manually!" }, LogLines.Warnings);

        pool.FastDestroy(a);
        EngineObject.DestroyImmediate(a);
        // Now the dead entry is the only one, so the pool has to fall back to a new clone. Cached
        // is 0 afterwards because the dead entry was removed, not left in place.
        GameObject fresh = pool.FastInstantiate(null)!;
        Assert.True(EngineObject.IsAlive(fresh));
        Assert.True(fresh.ActiveSelf);
        Assert.Equal(0, pool.Cached);
    }

    [Fact]
    public void Reuse_without_a_parent_keeps_the_old_parent_and_applies_local_values()
    {
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(100f, 0f, 0f);
        FastPool pool = FastPoolManager.CreatePool(_template, true, 0, 0)!;
        GameObject item = pool.FastInstantiate(new Vector3(1f, 2f, 3f), Quaternion.identity, holder.Transform)!;
        Assert.Same(holder.Transform, item.Transform.Parent);

        pool.FastDestroy(item);
        // With a null parent the object stays under holder, and the position counts as local: 100
        // from holder plus 5 gives the world x of 105 checked below.
        GameObject again = pool.FastInstantiate(new Vector3(5f, 0f, 0f), Quaternion.identity, null)!;
        Assert.Same(holder.Transform, again.Transform.Parent);
        Assert.Equal(new Vector3(5f, 0f, 0f), again.Transform.LocalPosition);
        Assert.Equal(new Vector3(105f, 0f, 0f), again.Transform.Position);

        // With this set, a return moves the object under the manager; without it, the first return
        // above left it under holder.
        pool.ParentOnCache = true;
        pool.FastDestroy(again);
        Assert.Same(_manager.Transform, again.Transform.Parent);
    }

    [Fact]
    public void Returning_an_object_twice_caches_it_once()
    {
        FastPool pool = FastPoolManager.CreatePool(_template, true, 0, 0)!;
        GameObject item = pool.FastInstantiate(null)!;
        pool.FastDestroy(item);
        // If the second return were cached as well, the next two takes would hand one object to
        // two users.
        pool.FastDestroy(item);
        Assert.Equal(1, pool.Cached);
        Assert.Same(item, pool.FastInstantiate(null));
        Assert.NotSame(item, pool.FastInstantiate(null));
    }

    [Fact]
    public void Foreign_objects_are_cached_like_the_pool_own_and_null_is_refused()
    {
        FastPool pool = FastPoolManager.CreatePool(_template, true, 0, 0)!;
        // This clone is made without the pool, which shows that a return does not check where an
        // object came from.
        GameObject stranger = EngineObject.Instantiate(_template);
        pool.FastDestroy(stranger);
        Assert.False(stranger.ActiveSelf);
        Assert.Same(stranger, pool.FastInstantiate(null));

        pool.FastDestroy(null);
        pool.FastDestroy<PoolProbe>(null);
        Assert.Equal(new[] { "Attempt to destroy a null object", "Attempt to destroy a null object" }, LogLines.Warnings);

        // The stranger is still out, so this take makes a new object and returns the component on
        // it. Returning that component caches its object.
        PoolProbe? probe = pool.FastInstantiate<PoolProbe>(null);
        Assert.NotNull(probe);
        pool.FastDestroy(probe);
        Assert.Equal(1, pool.Cached);
    }

    [Fact]
    public void Predefined_pools_register_once_per_id()
    {
        var host = new GameObject("Second scene pools");
        // The component must be added while the host is inactive, so that its private list can be
        // filled before activation makes the manager register its pools.
        host.SetActive(false);
        // The fixture's manager has to go first, or the new one would be turned away as a second
        // instance.
        EngineObject.DestroyImmediate(_manager.GameObject);
        var manager = host.AddComponent<FastPoolManager>();
        var rock = new GameObject("Rock");
        // Four entries give two pools: the template under 7 and rock under its own ID. The second
        // use of 7 and the pool without a prefab each log an error.
        var predefined = new List<FastPool> { Declared(_template, 7), Declared(rock, 7), Declared(rock), new FastPool() };
        SetField(manager, "predefinedPools", predefined);

        host.SetActive(true);

        Assert.Same(manager, FastPoolManager.Instance);
        // Descending order on a boolean puts key 7 first, so the check does not depend on the
        // dictionary's order. Sorting the errors by length below does the same for them.
        Assert.Equal(new[] { 7, rock.InstanceId }, manager.Pools.Keys.OrderByDescending(k => k == 7));
        Assert.Equal("Bullet_SceneSource", manager.Pools[7].Name);
        // The list is emptied completely, refused entries included.
        Assert.Empty(predefined);
        Assert.Equal(new[] { "Creating pool with null prefab!", "FastPoolManager has a several pools with the same ID. Please make sure that all your pools have unique IDs" },
            LogLines.Errors.OrderBy(e => e.Length));
    }

    [Fact]
    public void A_second_manager_does_not_replace_the_first()
    {
        FastPoolManager.CreatePool(_template, true, 0, 0);
        var host = new GameObject("Extra");
        host.SetActive(false);
        var second = host.AddComponent<FastPoolManager>();
        var predefined = new List<FastPool> { Declared(new GameObject("Gem")) };
        SetField(second, "predefinedPools", predefined);
        host.SetActive(true);

        Assert.Same(_manager, FastPoolManager.Instance);
        // The one pool is the template's, so the second manager's Gem pool was not passed on to
        // the first. The refused manager still empties its own list.
        Assert.Single(_manager.Pools);
        Assert.Contains("You cannot have more than one instance of FastPoolManager in the scene!", LogLines.Errors);
        Assert.Empty(predefined);
    }

    [Fact]
    public void Null_templates_and_a_missing_manager_are_reported()
    {
        Assert.Null(FastPoolManager.CreatePool(null, true, 0, 0));
        Assert.Null(FastPoolManager.CreatePool(3, null, true, 0, 0));
        Assert.Null(FastPoolManager.CreatePoolC<PoolProbe>(null, true, 0, 0));
        // The casts pick the overload; a bare null would fit both the GameObject and the Component
        // form.
        Assert.Null(FastPoolManager.GetPool((GameObject?)null, false));
        Assert.Null(FastPoolManager.GetPool((Component?)null, false));
        Assert.Null(FastPoolManager.GetPool(4, null, false));
        // Six calls give five messages, so at least one of them returns null without logging.
        Assert.Equal(new[]
        {
            "Creating pool with null object", "Creating pool with null object",
            "Trying to get pool for null object", "Trying to get pool for null object",
            "Creating pool with null object",
        }, LogLines.Errors);

        EngineObject.DestroyImmediate(_manager.GameObject);
        // Clears the five messages above so that the count below belongs to this one call.
        LogLines.Clear();
        Assert.Null(FastPoolManager.GetPool(_template, false));
        Assert.Single(LogLines.Errors);
    }

    [Fact]
    public void Destroying_pools_clears_their_caches_now_or_one_object_per_frame()
    {
        FastPool pool = FastPoolManager.CreatePool(_template, true, 3, 0)!;
        FastPoolManager.DestroyPool(pool);
        Assert.Equal(0, pool.Cached);
        Assert.Empty(_manager.Pools);
        // Lets the destroyed cache objects leave the manager's children before they are counted.
        Frames(1);
        Assert.Single(_manager.Transform.Children); // the scene copy stays

        var rock = new GameObject("Rock");
        FastPool slow = FastPoolManager.CreatePool(rock, true, 3, 0)!;
        FastPool other = FastPoolManager.CreatePool(new GameObject("Gem"), true, 2, 0)!;
        // The coroutine empties both pools at a total of one object per frame, not one per pool: 3
        // + 2 cached objects give 4, 3, 2, 1, 0.
        _manager.StartCoroutine(_manager.CoDestroyPoolSlowly());
        var cached = new List<int>();
        // The sixth frame is one more than needed and shows that the total then stays at 0.
        for (int i = 0; i < 6; i++)
        {
            Frames(1);
            cached.Add(slow.Cached + other.Cached);
        }
        Assert.Equal(new[] { 4, 3, 2, 1, 0, 0 }, cached);
        // Unlike DestroyPool above, the slow form leaves the emptied pools registered.
        Assert.Equal(2, _manager.Pools.Count);
    }

    [Fact]
    public void Memory_pool_hands_out_preallocated_items_and_resets_returns()
    {
        var pool = new MemoryPool<Counter>(2);
        // Two items are prepared in advance, so the third Get must produce another one instead of
        // failing.
        Counter a = pool.Get(), b = pool.Get(), c = pool.Get();
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        c.Value = 5;
        pool.Free(c);
        Assert.Equal(1, c.Resets);
        Assert.Equal(0, c.Value);
        // The stock is used up, so the only item to hand out again is the one just freed.
        Assert.Same(c, pool.Get());
        pool.Free(null!);

        var shared = new MemoryPool<Counter>(0);
        // Each iteration returns what it took while other threads do the same. If a race stored
        // one item twice, the 2000 takes below would repeat it, and the set, which compares by
        // reference, would hold fewer than 2000.
        Parallel.For(0, 2000, _ => shared.Free(shared.Get()));
        var distinct = new HashSet<Counter>();
        for (int i = 0; i < 2000; i++) distinct.Add(shared.Get());
        Assert.Equal(2000, distinct.Count);
    }

    public sealed class Counter : IPoolable
    {
        public int Value;
        /// <summary>
        /// Reset raises this instead of clearing it, so it counts the returns over the object's
        /// whole life.
        /// </summary>
        public int Resets;
        public void Reset() { Value = 0; Resets++; }
    }
}
