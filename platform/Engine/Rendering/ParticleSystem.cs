/*
 * Emits particles and moves them on the CPU. Enabled emitters are kept in a static list, which
 * SimulateAll walks to advance each one by the frame's time step. Play restarts the clock and
 * emits a burst; Simulate then adds the steady rate, ends or loops the run, and ages and moves the
 * particles. Positions are in world space, so particles already emitted don't follow the object.
 * Drawing code can read LiveSystems and Particles, with ColorAt and SizeAt giving the look at a
 * particle's current age.
 */
namespace Strata.Engine;

/// <summary>
/// A simple CPU particle emitter: a burst and/or a steady rate of particles with lifetime, speed, size,
/// colour over life and gravity. Simulated in the late-simulation stage, drawn by the renderer.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
    }

    private static readonly List<ParticleSystem> Live = new();
    private readonly List<Particle> _particles = new();
    /// <summary>
    /// Seconds into the current run. OnEnable also reads 0 as "not yet run".
    /// </summary>
    private float _time;
    /// <summary>
    /// Fraction of a particle still owed by the steady rate, carried to the next step.
    /// </summary>
    private float _emitCarry;
    private Random _random = new(1);

    [field: SerializeField] public float Duration { get; set; } = 1f;
    [field: SerializeField] public bool Loop { get; set; }
    [field: SerializeField] public bool PlayOnAwake { get; set; } = true;
    [field: SerializeField] public int BurstCount { get; set; } = 30;
    [field: SerializeField] public float RatePerSecond { get; set; }
    [field: SerializeField] public float StartLifetime { get; set; } = 1f;
    [field: SerializeField] public float StartSpeed { get; set; } = 5f;
    [field: SerializeField] public float StartSize { get; set; } = 0.3f;
    [field: SerializeField] public float EndSizeFactor { get; set; } = 0.2f;
    [field: SerializeField] public Color StartColor { get; set; } = new(1f, 0.7f, 0.2f, 1f);
    [field: SerializeField] public Color EndColor { get; set; } = new(0.3f, 0.3f, 0.3f, 0f);
    [field: SerializeField] public float GravityModifier { get; set; } = 0.5f;
    [field: SerializeField] public float Spread { get; set; } = 1f;
    [field: SerializeField] public int MaxParticles { get; set; } = 1000;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _particles.Count;
    public IReadOnlyList<Particle> Particles => _particles;
    public static IReadOnlyList<ParticleSystem> LiveSystems => Live;

    protected override void OnEnable()
    {
        // A second entry would make the emitter simulate twice per frame.
        if (!Live.Contains(this)) Live.Add(this);
        // Enabling again after a run has ended doesn't restart it, because the clock is no longer
        // 0. Children are left out since each one starts itself when enabled.
        if (PlayOnAwake && !IsPlaying && _time == 0f) Play(false);
    }

    protected override void OnDisable()
    {
        // Particles and the playing state are kept, so the emitter freezes here and carries on
        // when enabled again.
        Live.Remove(this);
    }

    public void Play(bool withChildren = true)
    {
        ForSelfAndChildren(withChildren, ps => ps.PlaySelf());
    }

    /// <summary>
    /// Ends emission only; particles already out live on until their lifetime is over. Clear does
    /// the reverse: it removes particles but lets the run continue.
    /// </summary>
    public void Stop(bool withChildren = true) => ForSelfAndChildren(withChildren, ps => ps.IsPlaying = false);

    public void Clear(bool withChildren = true) => ForSelfAndChildren(withChildren, ps => ps._particles.Clear());

    /// <summary>True while it plays or still has particles (with its children when asked).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        bool alive = false;
        ForSelfAndChildren(withChildren, ps => alive |= ps.IsPlaying || ps._particles.Count > 0);
        return alive;
    }

    private void ForSelfAndChildren(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren) { action(this); return; }
        foreach (var ps in GameObject.GetComponentsInChildren<ParticleSystem>(true)) action(ps);
    }

    private void PlaySelf()
    {
        _time = 0f;
        _emitCarry = 0f;
        IsPlaying = true;
        // Mixing the instance id with the frame number gives emitters started in the same frame
        // different sequences.
        _random = new Random(InstanceId ^ Time.FrameCount);
        Emit(BurstCount);
    }

    /// <summary>
    /// Blends by the share of life used up. A lifetime of 0 counts as fully aged, which avoids
    /// dividing by zero.
    /// </summary>
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.lifetime > 0 ? p.age / p.lifetime : 1f);
    public float SizeAt(in Particle p) => p.size * Mathf.Lerp(1f, EndSizeFactor, p.lifetime > 0 ? p.age / p.lifetime : 1f);

    /// <summary>
    /// Adds up to count particles at the object's position, whether playing or not. What would
    /// exceed MaxParticles is dropped, not saved for later.
    /// </summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            var dir = new Vector3((float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1);
            // Spread 0 sends everything straight up, 1 in random directions. Blending shortens the
            // vector, so it is normalized again to keep the speed independent of Spread.
            dir = Vector3.Lerp(Vector3.up, dir.normalized, Spread).normalized;
            // Between 0.5 and 1.5 times StartSpeed: 5 gives 2.5 to 7.5. Lifetime varies from 0.6
            // to 1 times its setting, size from 0.7 to 1.3.
            float speed = StartSpeed * (0.5f + (float)_random.NextDouble());
            _particles.Add(new Particle
            {
                position = origin,
                velocity = dir * speed,
                lifetime = StartLifetime * (0.6f + 0.4f * (float)_random.NextDouble()),
                size = StartSize * (0.7f + 0.6f * (float)_random.NextDouble()),
            });
        }
    }

    internal void Simulate(float dt)
    {
        if (IsPlaying)
        {
            _time += dt;
            if (RatePerSecond > 0f)
            {
                // Keeps low rates exact: 20 per second at 0.016 s adds 0.32 a step, so the fourth
                // step reaches 1.28, emits one and carries 0.28.
                _emitCarry += RatePerSecond * dt;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }
            if (_time >= Duration)
            {
                // A loop restarts from 0 and drops any overshoot, so a long step gives at most one
                // new burst.
                if (Loop) { _time = 0f; Emit(BurstCount); }
                else IsPlaying = false;
            }
        }
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        // Runs backwards so that removing an entry doesn't skip the next. Particle is a struct, so
        // the changed copy must be written back.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { _particles.RemoveAt(i); continue; }
            // Velocity is updated first and the move uses the new value.
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            _particles[i] = p;
        }
    }

    internal static void SimulateAll()
    {
        float dt = Time.DeltaTime;
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            // The list may have shrunk by more than one entry since the last pass, so the index is
            // checked again.
            if (i >= Live.Count) continue;
            var ps = Live[i];
            if (ps.IsDestroyed) { Live.RemoveAt(i); continue; }
            ps.Simulate(dt);
        }
    }

    /// <summary>
    /// Empties only the shared list; an emitter rejoins it at its next OnEnable.
    /// </summary>
    internal static void ResetAll() => Live.Clear();
}
