/*
 * Starts timers that end in Despawn, which returns the object to the pool with targetPoolID. Start
 * covers a fresh clone, which the pool does not notify; later takes arrive through
 * OnFastInstantiate, so the pool's NotificationType must deliver it. OnFastDestroy stops the
 * timers of the use that is ending.
 */
using System.Collections;
using Strata.Engine;

namespace Tervalo.Core.Runtime.Pool
{
    /// <summary>
    /// Returns its own object to its pool after a fixed delay, or once its sound or particles have
    /// finished; restarts the particles on a take and clears them on a return.
    /// </summary>
    public class FPUniversalDespawner : Behaviour, IFastPoolItem
    {
        // Editor fields: filled from the template's serialised data, not by code here.
#pragma warning disable CS0649
        [SerializeField]
        private int targetPoolID;

        [SerializeField]
        private bool despawnDelayed;

        [SerializeField]
        private float delay;

        [SerializeField]
        private bool despawnOnParticlesDead;

        [SerializeField]
        private bool resetParticleSystem;

        [SerializeField]
        private bool despawnOnAudioSourceStop;
#pragma warning restore CS0649

        /// <summary>
        /// Set in Start when sound or particles are to be watched, so later takes know to restart
        /// CheckAlive.
        /// </summary>
        private bool needCheck;
        private IAudioPlayback? aSource;
        private ParticleSystem? pSystem;

        private static readonly WaitForSeconds CheckInterval = new WaitForSeconds(1f);

        public int TargetPoolID
        {
            get => targetPoolID;
            set => targetPoolID = value;
        }

        public bool DespawnDelayed => despawnDelayed;

        public float Delay => delay;

        public bool DespawnOnParticlesDead => despawnOnParticlesDead;

        public bool ResetParticleSystem => resetParticleSystem;

        public bool DespawnOnAudioSourceStop => despawnOnAudioSourceStop;

        protected override void Start()
        {
            if (despawnDelayed)
            {
                StartCoroutine(Despawn(delay));
            }
            if (despawnOnAudioSourceStop)
            {
                // Looked up once and kept for later uses; the argument true asks for inactive
                // children as well.
                aSource = GetComponentInChildren<IAudioPlayback>(true);
                needCheck = true;
            }
            if (despawnOnParticlesDead)
            {
                pSystem = GetComponentInChildren<ParticleSystem>(true);
                needCheck = true;
            }
            if (needCheck)
            {
                StartCoroutine(CheckAlive());
            }
        }

        public void OnFastInstantiate()
        {
            if (despawnDelayed)
            {
                StartCoroutine(Despawn(delay));
            }
            if (needCheck)
            {
                StartCoroutine(CheckAlive());
            }
            if (despawnOnParticlesDead && pSystem != null && resetParticleSystem)
            {
                pSystem.Play(true);
            }
        }

        public void OnFastDestroy()
        {
            // A timer left from this use could otherwise return the object early in its next one,
            // for instance when someone returns it before its delay is up.
            StopAllCoroutines();
            if (despawnOnParticlesDead && pSystem != null && resetParticleSystem)
            {
                pSystem.Clear(true);
            }
        }

        /// <summary>
        /// Either condition is enough. With a delay of 3 seconds and particles dead after 1.4, the
        /// check at about 1 second passes, the one at about 2 seconds starts the return, and the
        /// delay timer is cancelled. A component that was not found never counts as finished.
        /// </summary>
        private IEnumerator CheckAlive()
        {
            while (true)
            {
                yield return CheckInterval;
                bool soundOver = despawnOnAudioSourceStop && aSource != null && !aSource.IsPlaying;
                bool particlesOver = despawnOnParticlesDead && pSystem != null && !pSystem.IsAlive(true);
                if (soundOver || particlesOver)
                {
                    StartCoroutine(Despawn(0f));
                    yield break;
                }
            }
        }

        private IEnumerator Despawn(float despawn_delay)
        {
            yield return new WaitForSeconds(despawn_delay);
            // Cancels the rival timer or check. No yield follows, so the rest of this step still
            // runs.
            StopAllCoroutines();
            FastPoolManager? manager = FastPoolManager.Instance;
            if (manager != null && IsAlive(manager) && manager.IsActiveAndEnabled)
            {
                // If no pool has this id, one is created with this object as its template, and the
                // object is then cached in it.
                FastPoolManager.GetPool(targetPoolID, GameObject, false)?.FastDestroy(GameObject);
            }
            else
            {
                // The object stays as it is, and with its coroutines stopped nothing here tries
                // again during this use.
                Log.Error("FastPoolManager is not present in the scene or being disabled! AutoDespawn will not working on GameObject " + GameObject.Name);
            }
        }
    }
}
