using System.Numerics;
using Raylib_cs;
using Strata.Engine;

using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Vector4 = System.Numerics.Vector4;
namespace Strata.Desktop.Rendering;

/// <summary>
/// A linked shader program with cached uniform locations. When its sources do not build, it becomes the
/// plain fallback (colour × texture) and says so once; <see cref="IsPlain"/> then tells the renderer to feed
/// it the plain uniforms.
/// </summary>
internal sealed class GpuProgram
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public string Name { get; }
    public Shader Shader { get; private set; }
    public bool IsPlain { get; private set; }
    public bool OwnsShader { get; private set; }

    private GpuProgram(string name) { Name = name; }

    public uint Id => Shader.Id;

    /// <summary>Where the renderer sorts this program's draws among the others (lower first).</summary>
    public int Rank { get; set; }

    /// <summary>Whether it draws ground: meshes with texture weights, from a terrain's atlas.</summary>
    public bool Ground { get; set; }

    public static GpuProgram Build(string name, string vertex, string fragment, GpuProgram? fallback)
    {
        var p = new GpuProgram(name);
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (IsBuilt(shader))
        {
            p.Shader = shader;
            p.OwnsShader = true;
            return p;
        }
        if (fallback != null)
        {
            HostLog.Warning($"renderer: the {name} shader did not build; drawing with the {fallback.Name} shader instead (colour and texture, no light)");
            p.Shader = fallback.Shader;
            p.IsPlain = true;
            return p;
        }
        HostLog.Warning($"renderer: the {name} shader did not build; drawing with the window library's default shader");
        p.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        p.IsPlain = true;
        return p;
    }

    private static bool IsBuilt(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    public int Loc(string name)
    {
        if (_locations.TryGetValue(name, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(Shader, name);
        _locations[name] = loc;
        return loc;
    }

    // By location, looked up once with Loc; -1 (a name the program does not have) sets nothing.
    public static void SetAt(int loc, int value) => SetValue(loc, value, ShaderUniformDataType.Int);
    public static void SetAt(int loc, Vector2 value) => SetValue(loc, value, ShaderUniformDataType.Vec2);
    public static void SetAt(int loc, Vector3 value) => SetValue(loc, value, ShaderUniformDataType.Vec3);
    public static void SetAt(int loc, Vector4 value) => SetValue(loc, value, ShaderUniformDataType.Vec4);
    public static void SetArrayAt(int loc, ReadOnlySpan<float> values) => SetValues(loc, values, ShaderUniformDataType.Float);
    public static void SetArrayAt(int loc, ReadOnlySpan<Vector3> values) => SetValues(loc, values, ShaderUniformDataType.Vec3);
    public static void SetArrayAt(int loc, ReadOnlySpan<Vector4> values) => SetValues(loc, values, ShaderUniformDataType.Vec4);

    /// <summary>Sets a matrix given in the engine's row-vector convention.</summary>
    public static void SetMatrixAt(int loc, Matrix4x4 rowVector) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector)); }

    private static unsafe void SetValue<T>(int loc, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)type, 1);
    }

    // An empty array sets nothing.
    private static unsafe void SetValues<T>(int loc, ReadOnlySpan<T> values, ShaderUniformDataType type) where T : unmanaged
    {
        if (loc < 0 || values.Length == 0) return;
        fixed (T* p = values) Rlgl.SetUniform(loc, p, (int)type, values.Length);
    }

    public void Unload()
    {
        if (OwnsShader) Raylib.UnloadShader(Shader);
        OwnsShader = false;
    }
}
