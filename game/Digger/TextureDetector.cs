/*
 * Finds the dominant terrain texture under the camera's aim by a ray cast in each update and keeps
 * the result as text, which the developer overlay reads. The hit takes one of two paths: a chunk
 * mesh carries its layer weights in vertex channels, while a plain terrain is sampled from its
 * alphamap. Both paths end in a search for the largest weight, whose position is the layer index.
 * That index is then looked up in the terrain's layer list to get a name.
 */
using Strata.Engine;
using Strata.Physics;
using Strata.Terrain;
using Vector4 = Strata.Engine.Vector4;

namespace Digger
{
    /// <summary>
    /// Development aid: every frame, names the terrain texture that dominates where the main camera aims.
    /// </summary>
    public class TextureDetector : Behaviour
    {
        [Tooltip("Targeted texture (will be filled with the name of the texture you are targetting in Play mode)")]
        public string texture = string.Empty;

        private DiggerMaster? diggerMaster;
        /// <summary>
        /// Scratch list shared by all instances and refilled for each channel read, so a value must
        /// be taken out before the next read and calls must not overlap.
        /// </summary>
        private static readonly List<Vector4> uvs = new();
        private Transform? cameraMain;

        /// <summary>Where the last probe hit, for the debug overlay (the editor's green line).</summary>
        public Vector3? LastHitPoint { get; private set; }

        protected override void Start()
        {
            cameraMain = Camera.Main?.Transform;
            diggerMaster = FindObjectOfType<DiggerMaster>();
        }

        protected override void Update()
        {
            if (cameraMain == null || !IsAlive(cameraMain)) return;
            // The mask 256 is 1 << 8, so the ray tests layer 8 alone, up to 200 units away. On a
            // miss the previous text and hit point stay as they were.
            if (!Physics.Raycast(cameraMain.Position, cameraMain.Forward, out var hit, 200f, 256)) return;
            LastHitPoint = hit.Point;
            int index = GetTextureIndex(hit, out var terrain);
            texture = string.Format("name: {0} | index: {1}", LayerName(terrain, index), index);
        }

        /// <summary>The layer's name, or a marker when there is no terrain or no such layer.</summary>
        private static string LayerName(Terrain? terrain, int index)
        {
            var layers = terrain?.TerrainData?.TerrainLayers;
            if (layers == null) return "(no terrain)";
            // The range check also catches the -1 that the mesh path returns when it finds no
            // usable triangle.
            return index >= 0 && index < layers.Length ? layers[index].Name : "(no layer)";
        }

        /// <summary>
        /// Chunk is tried before Terrain. The out terrain is set on every path, even when the index
        /// is -1, so the caller can still tell a missing layer from a missing terrain.
        /// </summary>
        public static int GetTextureIndex(RaycastHit hit, out Terrain? terrain)
        {
            var collider = hit.Collider;
            var chunk = collider != null ? collider.GetComponent<Chunk>() : null;
            if (chunk != null)
            {
                terrain = chunk.Terrain;
                var mesh = chunk.Mesh;
                var triangles = mesh.Triangles;
                // Each triangle takes three consecutive entries, so triangle 5 starts at entry 15.
                // Only its first vertex is sampled; the weights are not interpolated to the hit
                // point.
                int t = 3 * hit.TriangleIndex;
                if (hit.TriangleIndex < 0 || t >= triangles.Length) return -1;
                int v = triangles[t];
                Vector4[] controls;
                // The material type decides which channels hold weights, and their order here
                // fixes the layer numbering: the first vector gives layers 0 to 3, the next 4 to
                // 7.
                switch ((int)chunk.DiggerSystem.MaterialType)
                {
                    case 2:
                        controls = new[] { GetTexcoord(mesh, v, 1), GetTexcoord(mesh, v, 2), GetTexcoord(mesh, v, 3), GetTexcoord(mesh, v, 4) };
                        break;
                    case 1:
                        controls = new[] { GetTexcoord(mesh, v, 2), GetTexcoord(mesh, v, 3) };
                        break;
                    default:
                        // Here the fourth set of weights, layers 12 to 15, comes from the
                        // tangents; a vertex without one counts as zero.
                        var tangents = mesh.Tangents;
                        var tangent = v >= 0 && v < tangents.Length ? tangents[v] : new Vector4(0, 0, 0, 0);
                        controls = new[] { GetTexcoord(mesh, v, 1), GetTexcoord(mesh, v, 2), GetTexcoord(mesh, v, 3), tangent };
                        break;
                }
                return GetMeshTextureIndex(controls);
            }
            var own = collider != null ? collider.GetComponent<Terrain>() : null;
            if (own != null)
            {
                terrain = own;
                return GetTerrainTextureIndex(hit.Point, own);
            }
            terrain = null;
            return 0;
        }

        public static int GetMeshTextureIndex(Vector4[] controls)
        {
            // Starting below zero lets all-zero weights yield index 0; only an empty array leaves
            // -1. Ties keep the earlier layer.
            float best = -1f;
            int index = -1;
            for (int i = 0; i < controls.Length; i++)
            {
                for (int j = 0; j < 4; j++)
                {
                    if (controls[i][j] > best)
                    {
                        best = controls[i][j];
                        // Vector 2, component 1 gives layer 2 * 4 + 1 = 9.
                        index = i * 4 + j;
                    }
                }
            }
            return index;
        }

        public static int GetTerrainTextureIndex(Vector3 worldPos, Terrain terrain)
        {
            var mix = GetTextureMix(worldPos, terrain);
            // Starting at 0 means an empty or all-zero mix gives layer 0, not -1.
            float best = 0f;
            int index = 0;
            for (int i = 0; i < mix.Length; i++)
            {
                if (mix[i] > best)
                {
                    index = i;
                    best = mix[i];
                }
            }
            return index;
        }

        public static float[] GetTextureMix(Vector3 worldPos, Terrain terrain)
        {
            var data = terrain.TerrainData;
            if (data == null || data.AlphamapLayers == 0) return Array.Empty<float>();
            var p = terrain.GetPosition();
            var s = data.Size;
            int w = data.AlphamapWidth, h = data.AlphamapHeight;
            // Scales the offset from the terrain's corner to a cell: 50 units into a 200-unit side
            // with 512 cells gives 128.
            int x = (int)((worldPos.x - p.x) / s.x * w);
            int z = (int)((worldPos.z - p.z) / s.z * h);
            // a point on or past the far edge reads the last cell rather than outside the map
            x = Math.Clamp(x, 0, w - 1);
            z = Math.Clamp(z, 0, h - 1);
            var block = data.GetAlphamaps(x, z, 1, 1);
            var mix = new float[block.GetLength(2)];
            for (int n = 0; n < mix.Length; n++) mix[n] = block[0, 0, n];
            return mix;
        }

        /// <summary>The four-float texture coordinate of one vertex in one channel (zero when the channel lacks it).</summary>
        private static Vector4 GetTexcoord(Mesh mesh, int baseVertexIndex, int channel)
        {
            uvs.Clear();
            mesh.GetUVs(channel, uvs);
            return baseVertexIndex >= 0 && baseVertexIndex < uvs.Count ? uvs[baseVertexIndex] : new Vector4(0, 0, 0, 0);
        }
    }
}
