/*
 * Tests how FPUniversalDespawner returns objects to their pools after a delay, when a sound stops
 * or when particles die, and how the FastInstantiate and FastDestroy shortcuts find or create
 * pools. A FastPoolManager has to exist first, because pools are looked up in its registry by key;
 * TargetPoolID is the key a despawner returns its object to. Tests step the engine in 0.1 s frames
 * and treat the object turning inactive as the sign that it was returned.
 */
using Strata.Engine;
using Tervalo.Core.Runtime.Pool;

namespace Core.Tests;

/// <summary>
/// Stands in for an audio source: it counts as playing until game time reaches StopsAt, so a test
/// picks the exact moment of silence.
/// </summary>
public sealed class FakeSound : Behaviour, IAudioPlayback
{
    public float StopsAt = float.MaxValue;
    public bool IsPlaying => Time.GameTime < StopsAt;
}

public sealed class DespawnerTests : EngineTest
{
    private const float Dt = 0.1f;

    /// <summary>
    /// The settings are written by field name through JSON, so renaming one of those fields in the
    /// despawner would leave these tests running with its default.
    /// </summary>
    private static FPUniversalDespawner Despawner(GameObject host, string settings)
    {
        var despawner = host.AddComponent<FPUniversalDespawner>();
        JsonUtility.FromJsonOverwrite(settings, despawner);
        return despawner;
    }

    /// <summary>
    /// Returns the game time that passed, or about the limit if the condition never held, so a
    /// despawn that does not happen fails the range check instead of hanging.
    /// </summary>
    private static float SecondsUntil(Func<bool> condition, float limit = 10f)
    {
        float start = Time.GameTime;
        while (!condition() && Time.GameTime - start < limit) Engine.Step(Dt);
        return Time.GameTime - start;
    }

    [Fact]
    public void Delayed_despawn_returns_the_object_after_its_first_activation_and_after_each_take()
    {
        new GameObject("Pools").AddComponent<FastPoolManager>();
        var template = new GameObject("Smoke");
        // The key equals the template's own id, the one CreatePool registers the pool under, so
        // the despawner finds this pool and does not make another.
        Despawner(template, "{\"despawnDelayed\":true,\"delay\":2}").TargetPoolID = template.InstanceId;
        FastPool pool = FastPoolManager.CreatePool(template, true, 0, 0)!;
        EngineObject.DestroyImmediate(template); // only the warm copy remains as the source
        pool.NotificationType = PoolItemNotificationType.Interface;

        GameObject item = pool.FastInstantiate(null)!;
        Assert.InRange(SecondsUntil(() => !item.ActiveSelf), 2f, 2.25f);
        Assert.Equal(1, pool.Cached);

        // The pool hands back the same object, and the delay has to start afresh: a timer not
        // restarted on the second take would leave it active.
        Assert.Same(item, pool.FastInstantiate(null));
        Assert.InRange(SecondsUntil(() => !item.ActiveSelf), 1.95f, 2.15f);
        Assert.Equal(1, pool.Cached);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void A_sound_that_stops_is_seen_at_the_next_one_second_check()
    {
        new GameObject("Pools").AddComponent<FastPoolManager>();
        var item = new GameObject("Shot");
        // Silence begins at 2.5 s, between two checks, so the return is expected at the 3 s check.
        item.AddComponent<FakeSound>().StopsAt = 2.5f;
        Despawner(item, "{\"despawnOnAudioSourceStop\":true}").TargetPoolID = 55;

        float seconds = SecondsUntil(() => !item.ActiveSelf);
        Assert.InRange(seconds, 3f, 3.25f);

        // No pool had the key: one was made with the despawning object as its template.
        FastPool pool = FastPoolManager.Instance!.Pools[55];
        Assert.Equal("Shot_SceneSource", pool.Name);
        Assert.Equal(1, pool.Cached);
    }

    [Fact]
    public void Particles_that_die_return_the_object_and_are_reset_on_take_and_return()
    {
        new GameObject("Pools").AddComponent<FastPoolManager>();
        var item = new GameObject("Burst");
        var particles = item.AddComponent<ParticleSystem>();
        particles.Duration = 0.5f;
        particles.StartLifetime = 0.5f;
        // Emission for 0.5 s plus a lifetime of 0.5 s puts the last particle's death near 1 s; the
        // upper limit leaves room for the check after it.
        Despawner(item, "{\"despawnOnParticlesDead\":true,\"resetParticleSystem\":true}").TargetPoolID = 9;

        Assert.InRange(SecondsUntil(() => !item.ActiveSelf), 0.9f, 2.25f);
        FastPool pool = FastPoolManager.Instance!.Pools[9];
        // Set before the next take so that the despawner is told of both the take, which restarts
        // the particles, and the return, which clears them.
        pool.NotificationType = PoolItemNotificationType.SendMessage;

        Assert.Same(item, pool.FastInstantiate(null));
        Assert.True(particles.IsPlaying);
        Engine.Step(Dt);
        Assert.True(particles.ParticleCount > 0);
        pool.FastDestroy(item);
        Assert.Equal(0, particles.ParticleCount);
    }

    [Fact]
    public void Without_a_manager_the_despawner_logs_and_leaves_the_object()
    {
        var item = new GameObject("Lonely");
        Despawner(item, "{\"despawnDelayed\":true,\"delay\":0.5}");
        // Ten frames make one second, twice the delay, so the object had time to go if it could.
        Frames(10, Dt);
        Assert.True(item.ActiveSelf);
        Assert.Equal(new[] { "FastPoolManager is not present in the scene or being disabled! AutoDespawn will not working on GameObject Lonely" }, LogLines.Errors);
    }

    [Fact]
    public void Shortcuts_go_through_the_registry()
    {
        var manager = new GameObject("Pools").AddComponent<FastPoolManager>();
        var template = new GameObject("Coin");
        var loose = EngineObject.Instantiate(template);

        loose.FastDestroy(template); // no pool yet: made with a warm copy and five preloaded, then caches the object
        FastPool pool = manager.Pools[template.InstanceId];
        // Six are the five preloaded objects plus the one just returned; the warm copy is not
        // counted. The next take gives back that last object, so the cache works as a stack.
        Assert.Equal(6, pool.Cached);
        Assert.False(loose.ActiveSelf);

        var parent = new GameObject("Parent").Transform;
        GameObject taken = template.FastInstantiate(new Vector3(1f, 0f, 0f), Quaternion.identity, parent)!;
        Assert.Same(loose, taken);
        Assert.Same(parent, taken.Transform.Parent);
        Assert.Equal(5, pool.Cached);

        taken.FastDestroy(pool);
        Assert.Equal(6, pool.Cached);
        Assert.NotNull(template.FastInstantiate(null));

        // An explicit key leads to a pool of its own, although the template already has one under
        // its id.
        GameObject keyed = template.FastInstantiate(77, null)!;
        keyed.FastDestroy(77);
        Assert.Equal(1, manager.Pools[77].Cached);
        Assert.NotNull(template.FastInstantiate(77, Vector3.zero, Quaternion.identity, null));

        // Given a component, the shortcut uses the id of its GameObject as the key.
        var probe = new GameObject("Probe").AddComponent<PoolProbe>();
        keyed.FastDestroy(probe);
        Assert.Equal(1, manager.Pools[probe.GameObject.InstanceId].Cached);

        // A key without a pool and without a template: reported, the object is left alone.
        var stray = new GameObject("Stray");
        stray.FastDestroy(404);
        Assert.True(stray.ActiveSelf);
        Assert.Contains("Creating pool with null object", LogLines.Errors);
    }
}
