using Strata.Engine;
using Strata.Physics;
using Strata.Terrain;

namespace Digger
{
    /// <summary>
    /// The bridge from the game to the terrain package: aims every frame along the main camera, decides
    /// whether digging is allowed and how far the aimed terrain point is, digs one stroke there when the
    /// dig button asks, and blasts craters for the dynamite.
    /// </summary>
    public class DiggerRuntimeUsageExample : Behaviour
    {
        private const int BlockingLayers = (1 << GameLayers.Ground) | (1 << Layers.Default);
        private const int TerrainMask = 1 << GameLayers.Terrain;

        [Header("Async parameters")]
        [Tooltip("Enable to edit the terrain asynchronously and avoid impacting the frame rate too much.")]
        public bool editAsynchronously = true;

        [Header("Modification parameters")]
        public BrushType brush = BrushType.Sphere;
        public ActionType action = ActionType.Dig;
        public int textureIndex;
        public float size = 4f;
        public float opacity = 0.5f;

        [Header("Persistence parameters (make sure persistence is enabled in Digger Master Runtime)")]
        public KeyCode keyToPersistData = KeyCode.P;
        public KeyCode keyToDeleteData = KeyCode.K;

        private DiggerMasterRuntime? diggerMasterRuntime;
        private Transform? cameraMain;
        private int distance_digging;

        public int distance_current;
        public bool cannotDigging;
        public RaycastHit hit;

        protected override void Start()
        {
            distance_digging = GameManager.Instance!.GameConfig.distance_digging;
            cameraMain = Camera.Main?.Transform;
            diggerMasterRuntime = FindObjectOfType<DiggerMasterRuntime>();
            if (diggerMasterRuntime == null)
            {
                Enabled = false;
                Log.Warning("DiggerRuntimeUsageExample component requires DiggerMasterRuntime component to be setup in the scene. DiggerRuntimeUsageExample will be disabled.");
            }
        }

        protected override void Update()
        {
            if (cameraMain == null || !IsAlive(cameraMain))
            {
                // The main camera may have been replaced; without one nothing is aimed at.
                cameraMain = Camera.Main?.Transform;
                if (cameraMain == null) { cannotDigging = true; distance_current = 0; return; }
            }
            var origin = cameraMain.Position;
            var forward = cameraMain.Forward;
            if (Physics.Raycast(origin, forward, out var first, 400f) && IsBlocker(first))
            {
                cannotDigging = true;
                distance_current = 0;
                return;
            }
            if (!Physics.Raycast(origin, forward, out hit, 2000f, TerrainMask))
            {
                cannotDigging = true;
                distance_current = 0;
                return;
            }
            float d = Vector3.Distance(origin, hit.Point);
            cannotDigging = d > distance_digging;
            distance_current = (int)d;
        }

        /// <summary>One dig stroke at the aimed terrain point; true when it was asked of the terrain package.</summary>
        public bool Digger()
        {
            if (diggerMasterRuntime == null || cameraMain == null) return false;
            var origin = cameraMain.Position;
            var forward = cameraMain.Forward;
            if (Physics.Raycast(origin, forward, out var first, 200f) && IsBlocker(first)) return false;
            if (!Physics.Raycast(origin, forward, out var terrainHit, 2000f, TerrainMask)) return false;
            if (cannotDigging) return false;
            Modify(terrainHit.Point, size);
            return true;
        }

        /// <summary>Brush size of the dynamite's crater, the largest the game digs with.</summary>
        public const float BoomSize = 9f;

        /// <summary>A crater of <see cref="BoomSize"/> on the terrain below the point.</summary>
        public void Boom(Vector3 position)
        {
            if (diggerMasterRuntime == null) return;
            if (!Physics.Raycast(position + new Vector3(0f, 10f, 0f), Vector3.down, out var below, 100f, TerrainMask)) return;
            Modify(below.Point, BoomSize);
        }

        private void Modify(Vector3 point, float brushSize)
        {
            if (editAsynchronously)
                diggerMasterRuntime!.ModifyAsyncBuffered(point, brush, action, textureIndex, opacity, brushSize, 8f, false, false, null);
            else
                diggerMasterRuntime!.Modify(point, brush, action, textureIndex, opacity, brushSize, 8f, false, false);
        }

        private static bool IsBlocker(in RaycastHit h) =>
            h.Collider != null && ((1 << h.Collider.GameObject.Layer) & BlockingLayers) != 0;
    }
}
