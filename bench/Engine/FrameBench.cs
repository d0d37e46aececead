/*
 * Measures the engine's per-frame cost of callbacks and coroutines with no game content. Setup
 * fills a fresh engine with spinners and pulsers and runs it ahead, so Frame times a population
 * that has already started.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Strata.Engine;

namespace DeepMine.Bench;

/// <summary>One headless frame with 1,000 objects that have frame callbacks and 100 live routines.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
        /// <summary>
        /// The decay keeps Angle bounded: at 1/60 s a frame it settles near 16.65.
        /// </summary>
        protected override void LateUpdate() => Angle *= 0.999f;
    }

    private sealed class Pulser : Behaviour
    {
        /// <summary>
        /// Shared by the pulsers, so a beat allocates no new wait object.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.05f);
        public int Beats;
        protected override void Start() => StartCoroutine(Beat());
        private IEnumerator Beat()
        {
            while (true)
            {
                Beats++;
                yield return null;
                yield return Wait;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Log.Enabled = false;
        for (int i = 0; i < 1000; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
        for (int i = 0; i < 100; i++) new GameObject("pulser " + i).AddComponent<Pulser>();
        Engine.Run(120);
    }

    [Benchmark]
    public void Frame() => Engine.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();
}
