using System.Numerics;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// The GPU programs of shaders that carry a fragment stage of their own (<see cref="Shader.FragmentSource"/>),
/// built once per shader with the vertex stage below and fed the material's values by name. Draws
/// through it go through raylib's own batch with the program bound. Main thread only, with the GL
/// context current.
/// </summary>
internal sealed unsafe class RaylibPrograms : IDisposable
{
    // Raylib binds these attribute names to its batch's buffers; positions arrive in pixels of what is drawn into.
    const string VertexStage = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragScreen;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragScreen = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    readonly Dictionary<Shader, Program?> _programs = new(ReferenceEqualityComparer.Instance);
    readonly Vector2[] _taps = new Vector2[4];

    /// <summary>Whether the shader's program builds here (built on the first ask).</summary>
    public bool IsSupported(Shader shader) => shader.FragmentSource is null || Get(shader) is not null;

    /// <summary>Binds the material's program for the draws that follow, with its values; false when it has none that runs.</summary>
    public bool Begin(Material material, in Matrix4x4 screenToObject, Vector2 texelSize, ReadOnlySpan<Vector2> taps, Func<Texture?, uint> textureId)
    {
        var shader = material.shader;
        if (shader.FragmentSource is null || Get(shader) is not { } program)
        {
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(program.Shader);
        // Raylib only records the program for its next batch draw; uniforms reach the program in use.
        Rlgl.EnableShader(program.Shader.Id);
        SetMatrix(program, "_ScreenToObject", screenToObject);
        SetVector2(program, "_TexelSize", texelSize);
        int tapsLocation = program.Location("_Taps");
        if (tapsLocation >= 0)
        {
            for (int i = 0; i < _taps.Length; i++)
            {
                _taps[i] = i < taps.Length ? taps[i] : Vector2.Zero;
            }
            fixed (Vector2* data = _taps)
            {
                Rlgl.SetUniform(tapsLocation, data, (int)ShaderUniformDataType.Vec2, _taps.Length);
            }
        }
        foreach (var kv in material.Floats)
        {
            int loc = program.Location(kv.Key);
            if (loc >= 0)
            {
                float v = kv.Value;
                Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
            }
        }
        foreach (var kv in material.Vectors)
        {
            int loc = program.Location(kv.Key);
            if (loc >= 0)
            {
                var v = kv.Value;
                Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
            }
        }
        foreach (var kv in material.Matrices)
        {
            SetMatrix(program, kv.Key, kv.Value);
        }
        foreach (var kv in material.Textures)
        {
            int loc = program.Location(kv.Key);
            if (loc >= 0 && !string.Equals(kv.Key, "_MainTex", StringComparison.Ordinal))
            {
                Rlgl.SetUniformSampler(loc, kv.Value is { IsAlive: true } t ? textureId(t) : Rlgl.GetTextureIdDefault());
            }
        }
        var keywords = program.KeywordNames;
        for (int i = 0; i < keywords.Count; i++)
        {
            var keyword = keywords[i];
            if (material.Floats.ContainsKey(keyword))
            {
                continue;
            }
            int loc = program.Location(keyword);
            float on = material.IsKeywordEnabled(keyword) ? 1f : 0f;
            Rlgl.SetUniform(loc, &on, (int)ShaderUniformDataType.Float, 1);
        }
        return true;
    }

    /// <summary>Sends what was drawn with the program and goes back to the default one.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        foreach (var kv in _programs)
        {
            if (kv.Value is { } p)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }
        _programs.Clear();
    }

    Program? Get(Shader shader)
    {
        if (_programs.TryGetValue(shader, out var program))
        {
            return program;
        }
        var built = Raylib.LoadShaderFromMemory(VertexStage, shader.FragmentSource!);
        // Raylib answers its default program for code that does not build.
        if (built.Id == 0 || built.Id == Rlgl.GetShaderIdDefault())
        {
            Engine.EngineLog.Warning($"draw: the program of shader '{shader.Name}' could not be built; it draws as the default one");
            program = null;
        }
        else
        {
            program = new Program(built, shader.FragmentSource!);
        }
        _programs[shader] = program;
        return program;
    }

    static void SetMatrix(Program program, string name, in Matrix4x4 value)
    {
        int loc = program.Location(name);
        if (loc < 0)
        {
            return;
        }
        // Raylib hands its matrix to GL as written (row r, column c stays so); System.Numerics maps
        // row vectors (p × M), so the shaders' column-vector m * p needs the transpose.
        var m = Matrix4x4.Transpose(value);
        Rlgl.SetUniformMatrices(loc, (Matrix4x4*)&m, 1);
    }

    static void SetVector2(Program program, string name, Vector2 value)
    {
        int loc = program.Location(name);
        if (loc >= 0)
        {
            Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    sealed class Program
    {
        readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        public Program(Raylib_cs.Shader shader, string source)
        {
            Shader = shader;
            // Keywords reach a program as float uniforms of their name; those it declares (and the material
            // has no float of that name for) are set every draw.
            var names = new List<string>();
            foreach (var line in source.Split('\n'))
            {
                var t = line.Trim();
                if (t.StartsWith("uniform float ", StringComparison.Ordinal))
                {
                    var name = t["uniform float ".Length..].TrimEnd(';', ' ');
                    if (Location(name) >= 0)
                    {
                        names.Add(name);
                    }
                }
            }
            KeywordNames = names;
        }

        public Raylib_cs.Shader Shader { get; }

        public List<string> KeywordNames { get; }

        public int Location(string name)
        {
            if (!_locations.TryGetValue(name, out int loc))
            {
                loc = Raylib.GetShaderLocation(Shader, name);
                _locations[name] = loc;
            }
            return loc;
        }
    }
}
