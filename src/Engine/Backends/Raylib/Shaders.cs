using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>A shader from content/shaders and the uniform locations the renderer sets.</summary>
sealed class ShaderProgram
{
    readonly Dictionary<string, int> _locations = [];

    ShaderProgram(Rl.Shader shader, string name, bool loaded)
    {
        Shader = shader;
        Name = name;
        Loaded = loaded;
    }

    public Rl.Shader Shader { get; }
    public string Name { get; }

    /// <summary>False when the files were missing or did not compile (Raylib's default shader stands in).</summary>
    public bool Loaded { get; }

    /// <summary>Raylib's default shader standing in for one that could not be had.</summary>
    public static ShaderProgram Missing(string name) => new(DefaultShader(), name, false);

    /// <summary>A shader from source text (a variant of a content shader); the default shader when it does not compile.</summary>
    public static ShaderProgram FromSource(string name, string vertex, string fragment)
    {
        var shader = Rl.Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rl.Rlgl.GetShaderIdDefault())
        {
            Log.Error($"The shader {name} did not compile; drawing without it.");
            return new ShaderProgram(DefaultShader(), name, false);
        }
        return new ShaderProgram(shader, name, true);
    }

    /// <summary>Loads content/shaders/NAME.vs and .fs; a define is set in both, after their version line (one file, two variants).</summary>
    public static ShaderProgram Load(ContentLocator content, string name, string? define = null)
    {
        var vs = content.Find($"shaders/{name}.vs");
        var fs = content.Find($"shaders/{name}.fs");
        if (vs is null || fs is null)
        {
            Log.Error($"The shader {name} is missing from content/shaders; drawing without it.");
            return new ShaderProgram(DefaultShader(), name, false);
        }
        string Source(string path)
        {
            var text = File.ReadAllText(path);
            if (define is null) return text;
            var line = text.IndexOf('\n');
            return line < 0 ? text : text[..(line + 1)] + $"#define {define}\n" + text[(line + 1)..];
        }
        var shader = Rl.Raylib.LoadShaderFromMemory(Source(vs), Source(fs));
        if (shader.Id == 0 || shader.Id == Rl.Rlgl.GetShaderIdDefault())
        {
            Log.Error($"The shader {name} did not compile; drawing without it.");
            return new ShaderProgram(DefaultShader(), name, false);
        }
        return new ShaderProgram(shader, define is null ? name : $"{name} ({define})", true);
    }

    static unsafe Rl.Shader DefaultShader() => new() { Id = Rl.Rlgl.GetShaderIdDefault(), Locs = Rl.Rlgl.GetShaderLocsDefault() };

    /// <summary>A uniform's location (looked up once; -1 when the shader has no such uniform).</summary>
    public int this[string uniform]
    {
        get
        {
            if (!_locations.TryGetValue(uniform, out var loc))
            {
                loc = Loaded ? Rl.Raylib.GetShaderLocation(Shader, uniform) : -1;
                _locations[uniform] = loc;
            }
            return loc;
        }
    }

    public unsafe void Set(int loc, float v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Float);
    }

    public unsafe void Set(int loc, int v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Int);
    }

    public unsafe void Set(int loc, System.Numerics.Vector2 v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Vec2);
    }

    public unsafe void Set(int loc, System.Numerics.Vector3 v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Vec3);
    }

    public unsafe void Set(int loc, System.Numerics.Vector4 v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, &v, Rl.ShaderUniformDataType.Vec4);
    }

    /// <summary>Sets a matrix given in System.Numerics' row-vector form.</summary>
    public void Set(int loc, in System.Numerics.Matrix4x4 m)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValueMatrix(Shader, loc, System.Numerics.Matrix4x4.Transpose(m));
    }

    public void Unload()
    {
        if (Loaded) Rl.Raylib.UnloadShader(Shader);
    }
}
