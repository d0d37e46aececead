/*
 * Holds the GLSL for lit meshes, terrain and a plain fallback as strings, with the attribute
 * numbers that mesh and shader must agree on. The lit and terrain fragment shaders splice in one
 * shared block for point lights, a directional light and distance fog, so a uniform changed there
 * changes in both. Each vertex source pairs with the fragment source of the same prefix, whose
 * inputs must match its outputs by name and type. WithDefines turns a source into a cheaper
 * variant before it is compiled, by setting the macros that the sources guard with #ifndef or test
 * with #ifdef.
 */
namespace Strata.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Vertex attribute locations are fixed (see <see cref="GpuMesh"/>) and match the
/// window library's default shader for position (0) and texture coordinate (1), so that shader can
/// draw our meshes when ours fail to build.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// These numbers are written again as literals in the layout(location = n) lines below, so
    /// changing one means changing both, or the shader reads another attribute's data.
    /// </summary>
    public const int LocPosition = 0;
    public const int LocUv = 1;
    public const int LocNormal = 2;
    public const int LocColor = 3; // left unused: the default shader reads a constant white here
    /// <summary>
    /// Not a tangent for terrain: unless materialKind is 1 or 2, the terrain vertex shader reads
    /// the fourth set of layer weights (layers 12 to 15) from here.
    /// </summary>
    public const int LocTangent = 4;
    public const int LocWeights1 = 6; // texture-coordinate channels 1..4 follow at 6, 7, 8, 9
    /// <summary>
    /// Matches the literal array size 8 of lightPosRange and lightColor and the default of
    /// MAX_LIGHTS. A variant may define a smaller MAX_LIGHTS, but a larger one would let the loop
    /// index past the arrays.
    /// </summary>
    public const int MaxPointLights = 8;

    // Lighting and fog shared by the lit and terrain fragment shaders.
    private const string LightingGlsl = """
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec4 lightPosRange[8];
        uniform vec3 lightColor[8];
        uniform vec3 dirLightDir;
        uniform vec3 dirLightColor;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        // MAX_LIGHTS: the most point lights a program variant reads (the loop is unrolled, and every
        // unrolled step costs every pixel even past lightCount)
        #ifndef MAX_LIGHTS
        #define MAX_LIGHTS 8
        #endif

        vec3 lightAt(vec3 p, vec3 n)
        {
            vec3 sum = ambient;
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                vec3 toLight = lightPosRange[i].xyz - p;
                float d = length(toLight);
                float range = lightPosRange[i].w;
                if (d >= range) continue;
                float x = d / range;
                float att = clamp(1.0 - x * x, 0.0, 1.0);
                att *= att;
                float ndl = max(dot(n, toLight / max(d, 1e-4)), 0.0);
                sum += lightColor[i] * (ndl * att);
            }
            sum += dirLightColor * max(dot(n, -dirLightDir), 0.0);
            // light above 0.8 rolls off towards 1.2: what stands by a lamp is bright without burning to white
            vec3 over = max(sum - 0.8, 0.0);
            return min(sum, vec3(0.8)) + over / (1.0 + over * 2.5);
        }

        float fogAt(vec3 p)
        {
            if (fogRange.y <= fogRange.x) return 0.0;
            return clamp((length(p - cameraPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        }

        vec3 applyFog(vec3 c, vec3 p) { return mix(c, fogColor, fogAt(p)); }
        """;

    /// <summary>
    /// The world position is computed once and serves both the projection and the fragment shader's
    /// lighting and fog. Taking mat3 of matNormal drops any translation, which must not bend a
    /// direction. The normal is left unnormalised because interpolation would change its length
    /// anyway; the fragment shader normalises it per pixel.
    /// </summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        void main()
        {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            fragWorld = w.xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragUv = vertexTexCoord;
            gl_Position = matViewProj * w;
        }
        """;

    /// <summary>
    /// The shared block comes after the version line because GLSL wants that line first. Unlit
    /// surfaces add emission before fog, so full fog hides them. Lit ones add it after: the factor
    /// is 0.6 where the surface faces the eye and 2.6 at its silhouette, and full fog only halves
    /// it, so a facing surface keeps 0.3 of its emission. Summed light up to 0.8 passes unchanged;
    /// a channel at 1.2 has 0.4 over, which becomes 0.4 / 2 = 0.2 and gives 1.0.
    /// </summary>
    public static readonly string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        out vec4 finalColor;
        """ + LightingGlsl + """

        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse;
            vec3 c;
            if (unlit == 1) c = applyFog(base.rgb + emission, fragWorld);
            else
            {
                vec3 n = normalize(fragNormal);
                // a lit surface's glow is strongest on the edges it turns away from the eye, and the
                // haze only dims it, so a glowing thing still shows through it
                float rim = 1.0 - abs(dot(n, normalize(cameraPos - fragWorld)));
                float fog = fogAt(fragWorld);
                c = mix(base.rgb * lightAt(fragWorld, n), fogColor, fog) + emission * (0.6 + 2.0 * rim * rim) * (1.0 - 0.5 * fog);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// Passes position and normal in local space as well as world space: the ground texture is
    /// projected from the local ones, so it stays fixed to a terrain that moves or turns, while
    /// lighting and fog use the world ones. Layer i is weight i % 4 of set i / 4 whatever the
    /// material kind, so the fragment shader needs no kind of its own. Kind 1 carries only eight
    /// weights and zeroes the other two sets.
    /// </summary>
    public const string TerrainVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 4) in vec4 vertexTangent;
        layout(location = 6) in vec4 uv1;
        layout(location = 7) in vec4 uv2;
        layout(location = 8) in vec4 uv3;
        layout(location = 9) in vec4 uv4;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        uniform int materialKind;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        out vec4 w0;
        out vec4 w1;
        out vec4 w2;
        out vec4 w3;
        void main()
        {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            fragWorld = w.xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            // where the weights live depends on the terrain's material kind
            if (materialKind == 2) { w0 = uv1; w1 = uv2; w2 = uv3; w3 = uv4; }
            else if (materialKind == 1) { w0 = uv2; w1 = uv3; w2 = vec4(0.0); w3 = vec4(0.0); }
            else { w0 = uv1; w1 = uv2; w2 = uv3; w3 = vertexTangent; }
            gl_Position = matViewProj * w;
        }
        """;

    /// <summary>
    /// Projects the texture along the local axes, weighted by the fourth power of the normal, and
    /// drops the weakest axis. For a normal of (0, 1, 0) only the xz plane keeps weight. The two
    /// strongest layers are then mixed: weights 0.6 and 0.2 give a share of 0.2 / 0.8 = 0.25. Layer
    /// 5 lies in atlas cell (1, 1). Gradients are taken from the continuous coordinates and passed
    /// to textureGrad, because fract jumps at each repeat and automatic derivatives would pick far
    /// too small a mipmap there, drawing seams.
    /// </summary>
    public static readonly string TerrainFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        in vec4 w0;
        in vec4 w1;
        in vec4 w2;
        in vec4 w3;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int layerCount;
        uniform float layerScale[16];
        out vec4 finalColor;
        """ + LightingGlsl + """

        #ifndef WEIGHT_SETS
        #define WEIGHT_SETS 4
        #endif
        const float GRID = 4.0;
        uniform vec2 cellLayout; // margin and tile, as fractions of a cell

        vec3 tileSample(float layer, vec2 uv, vec2 dx, vec2 dy)
        {
            vec2 cell = vec2(mod(layer, GRID), floor(layer / GRID));
            vec2 inner = cellLayout.x + fract(uv) * cellLayout.y;
            float k = cellLayout.y / GRID;
            return textureGrad(texture0, (cell + inner) / GRID, dx * k, dy * k).rgb;
        }

        // A software rasteriser runs both sides of a branch, so every texture read written here costs every
        // pixel: the shader reads exactly four (two planes for each of two layers) and chooses with selects.
        void main()
        {
            vec3 p = fragLocal;
            vec2 uvX = p.zy, uvY = p.xz, uvZ = p.xy;
            vec2 dxX = dFdx(uvX), dyX = dFdy(uvX), dxY = dFdx(uvY), dyY = dFdy(uvY), dxZ = dFdx(uvZ), dyZ = dFdy(uvZ);
            vec3 bl = abs(normalize(fragLocalNormal));
            bl *= bl;
            bl *= bl;
            bl /= max(bl.x + bl.y + bl.z, 1e-4);
            bl = max(bl - 0.04, 0.0);

            // the two planes facing the normal most; the third hardly ever keeps any weight after the cut above
            bool dropX = bl.x <= bl.y && bl.x <= bl.z;
            bool dropZ = !dropX && bl.z <= bl.y;
            vec2 uv1 = dropX ? uvY : uvX, dx1 = dropX ? dxY : dxX, dy1 = dropX ? dyY : dyX;
            vec2 uv2 = dropZ ? uvY : uvZ, dx2 = dropZ ? dxY : dxZ, dy2 = dropZ ? dyY : dyZ;
            float b1 = dropX ? bl.y : bl.x, b2 = dropZ ? bl.y : bl.z;
            float planes = max(b1 + b2, 1e-4);
            b1 /= planes;
            b2 /= planes;

            // the two strongest layers make the ground; the rest would hardly show
            // (only the sets of four that the terrain's layers fill: the others are not even interpolated)
            float wa = -1.0, wb = -1.0, ia = 0.0, ib = 0.0;
            for (int j = 0; j < WEIGHT_SETS; j++)
            {
                vec4 set = j == 0 ? w0 : j == 1 ? w1 : j == 2 ? w2 : w3;
                for (int c = 0; c < 4; c++)
                {
                    float wi = set[c];
                    float li = float(j * 4 + c);
                    if (li >= float(layerCount)) continue;
                    if (wi > wa) { wb = wa; ib = ia; wa = wi; ia = li; }
                    else if (wi > wb) { wb = wi; ib = li; }
                }
            }
            wa = max(wa, 0.0);
            wb = max(wb, 0.0);
            // no weight at all: the first layer alone
            bool none = wa < 1e-3;
            float la = none ? 0.0 : ia;
            float share = none ? 0.0 : wb / (wa + wb);
            share = share > 0.02 ? share : 0.0;
            float ka = layerScale[int(la)], kb = layerScale[int(ib)];
            vec3 a = b1 * tileSample(la, uv1 * ka, dx1 * ka, dy1 * ka) + b2 * tileSample(la, uv2 * ka, dx2 * ka, dy2 * ka);
        #ifdef ONE_LAYER
            // a mesh whose second layer never reaches the share that shows
            vec3 albedo = a;
        #else
            vec3 b = b1 * tileSample(ib, uv1 * kb, dx1 * kb, dy1 * kb) + b2 * tileSample(ib, uv2 * kb, dx2 * kb, dy2 * kb);
            vec3 albedo = mix(a, b, share);
        #endif
            albedo *= colDiffuse.rgb;
            vec3 n = normalize(fragNormal);
            vec3 c = albedo * lightAt(fragWorld, n) + emission;
            finalColor = vec4(applyFog(c, fragWorld), 1.0);
        }
        """;

    /// <summary>A shader source with <c>#define</c> lines after its version line (a value of null defines the bare name).</summary>
    public static string WithDefines(string source, params (string Name, int? Value)[] defines)
    {
        // The version directive must stay ahead of the defines, so the source is cut just after
        // its first line break. Cutting at '\n' also keeps a preceding '\r' with its line.
        int line = source.IndexOf('\n');
        var head = new System.Text.StringBuilder(source[..(line + 1)]);
        // ("MAX_LIGHTS", 2) becomes "#define MAX_LIGHTS 2" and ("ONE_LAYER", null) becomes
        // "#define ONE_LAYER". Because these lines come before the #ifndef guards, the guards then
        // skip their own defaults.
        foreach (var (name, value) in defines) head.Append("#define ").Append(name).Append(value is int v ? " " + v : "").Append('\n');
        return head + source[(line + 1)..];
    }

    /// <summary>The fallback: colour times texture, nothing else. Uniform names are the default shader's.</summary>
    public const string PlainVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragUv;
        void main() { fragUv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Works with PlainVertex, which takes one combined mvp matrix instead of separate model and
    /// view-projection ones. Texture alpha times colDiffuse alpha reaches the output, as in the lit
    /// shader, but emission, light and fog have no effect here.
    /// </summary>
    public const string PlainFragment = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragUv) * colDiffuse; }
        """;
}
