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

    public void Set(string name, int value) => SetValue(name, value, ShaderUniformDataType.Int);

    public void Set(string name, float value) => SetValue(name, value, ShaderUniformDataType.Float);

    public void Set(string name, Vector2 value) => SetValue(name, value, ShaderUniformDataType.Vec2);

    public void Set(string name, Vector3 value) => SetValue(name, value, ShaderUniformDataType.Vec3);

    public void Set(string name, Vector4 value) => SetValue(name, value, ShaderUniformDataType.Vec4);

    public void SetArray(string name, ReadOnlySpan<Vector4> values) => SetValues(name, values, ShaderUniformDataType.Vec4);

    public void SetArray(string name, ReadOnlySpan<float> values) => SetValues(name, values, ShaderUniformDataType.Float);

    public void SetArray(string name, ReadOnlySpan<Vector3> values) => SetValues(name, values, ShaderUniformDataType.Vec3);

    /// <summary>Sets a matrix given in the engine's row-vector convention.</summary>
    public void SetMatrix(string name, Matrix4x4 rowVector)
    {
        int loc = Loc(name);
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));
    }

    // One value of the given uniform type; a name the program does not have (location -1) sets nothing.
    private unsafe void SetValue<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged
    {
        int loc = Loc(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)type, 1);
    }

    // An array of the given uniform type; a missing name or an empty array sets nothing.
    private unsafe void SetValues<T>(string name, ReadOnlySpan<T> values, ShaderUniformDataType type) where T : unmanaged
    {
        int loc = Loc(name);
        if (loc < 0 || values.Length == 0) return;
        fixed (T* p = values) Rlgl.SetUniform(loc, p, (int)type, values.Length);
    }

    public void Unload()
    {
        if (OwnsShader) Raylib.UnloadShader(Shader);
        OwnsShader = false;
    }
}
