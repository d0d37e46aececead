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

    public unsafe void Set(string name, int value)
    {
        int loc = Loc(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Int, 1);
    }

    public unsafe void Set(string name, float value)
    {
        int loc = Loc(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public unsafe void Set(string name, Vector2 value)
    {
        int loc = Loc(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    public unsafe void Set(string name, Vector3 value)
    {
        int loc = Loc(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public unsafe void Set(string name, Vector4 value)
    {
        int loc = Loc(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public unsafe void SetArray(string name, ReadOnlySpan<Vector4> values)
    {
        int loc = Loc(name);
        if (loc < 0 || values.Length == 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    public unsafe void SetArray(string name, ReadOnlySpan<float> values)
    {
        int loc = Loc(name);
        if (loc < 0 || values.Length == 0) return;
        fixed (float* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Float, values.Length);
    }

    public unsafe void SetArray(string name, ReadOnlySpan<Vector3> values)
    {
        int loc = Loc(name);
        if (loc < 0 || values.Length == 0) return;
        fixed (Vector3* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec3, values.Length);
    }

    /// <summary>Sets a matrix given in the engine's row-vector convention.</summary>
    public void SetMatrix(string name, Matrix4x4 rowVector)
    {
        int loc = Loc(name);
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));
    }

    public void Unload()
    {
        if (OwnsShader) Raylib.UnloadShader(Shader);
        OwnsShader = false;
    }
}
