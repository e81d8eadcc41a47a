/*
 * Compiles a vertex and fragment source pair into a GL program and uploads uniform values to it.
 * The constructor compiles and records whether that worked; a failure is logged, not thrown, so
 * callers check Valid before drawing. Location turns a uniform's name into a number, which the
 * static Set overloads take. Those write to whichever program is bound, so Use, or another call
 * that binds this program, has to come first.
 */
using System.Numerics;
using Branchline.Engine;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Branchline.Desktop.Rendering;

/// <summary>A compiled GLSL program and its uniform locations, looked up once.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public ShaderProgram(string name, string vertex, string fragment, Logger log)
    {
        Name = name;
        Shader = Rl.LoadShaderFromMemory(vertex, fragment);
        // On a failed compile raylib hands back its default shader's id, so a nonzero id alone
        // does not prove success.
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
            log.Error($"renderer: the {name} shader did not compile; drawing falls back to flat colours");
    }

    public string Name { get; }

    public Raylib_cs.Shader Shader { get; }

    public bool Valid { get; }

    public uint Id => Shader.Id;

    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out var location))
        {
            // A name the program lacks gives -1, which is cached too, so the driver is asked once
            // per name.
            location = Rl.GetShaderLocation(Shader, uniform);
            _locations[uniform] = location;
        }
        return location;
    }

    public void Use() => Rlgl.EnableShader(Shader.Id);

    public static unsafe void Set(int location, float value)
    {
        // Skips -1, so callers can set uniforms that a variant compiled out.
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)Raylib_cs.ShaderUniformDataType.Float, 1);
    }

    public static unsafe void Set(int location, int value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
    }

    public static unsafe void Set(int location, Vector2 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)Raylib_cs.ShaderUniformDataType.Vec2, 1);
    }

    public static unsafe void Set(int location, Vector3 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)Raylib_cs.ShaderUniformDataType.Vec3, 1);
    }

    public static unsafe void Set(int location, Vector4 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)Raylib_cs.ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>
    /// Sent as three floats, so the uniform must be a vec3.
    /// </summary>
    public static void Set(int location, Branchline.Engine.Color colour) => Set(location, new Vector3(colour.R, colour.G, colour.B));

    /// <summary>Uploads a matrix given in the engine's row-vector form.</summary>
    public static void Set(int location, in Matrix4x4 value)
    {
        if (location >= 0)
            Rlgl.SetUniformMatrix(location, ViewMath.ToRaylib(value));
    }

    public void Dispose()
    {
        // An invalid program may hold raylib's shared default shader, which is not this object's
        // to unload.
        if (Valid)
            Rl.UnloadShader(Shader);
    }
}
