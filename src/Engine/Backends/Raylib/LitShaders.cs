using System.Numerics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>What a material needs of the lit shader; each set is its own compiled variant.</summary>
[Flags]
enum LitFeatures
{
    None = 0,
    Textured = 1,
    Gloss = 2,
    Shadows = 4,
    TwoSided = 8,
    Unlit = 16,
}

/// <summary>
/// The lit shader (content/shaders/lit.vs and lit.fs) compiled once per set of features a draw needs, the
/// first time one is asked for, so a pixel never pays for a texture, a shadow map, a clear coat or a back
/// face it does not have (on a software renderer the pixels are most of a frame). The light, fog and sky
/// of the camera being drawn go to a variant when it is first used for that camera.
/// </summary>
sealed class LitShaders
{
    /// <summary>One compiled variant with its uniform locations.</summary>
    public sealed class Variant
    {
        public required ShaderProgram Program;
        public int Stamp = -1;
        public int UvTransform, Gloss, Emission, LightViewProj, LightDir, LightColor, Ambient, ShadowTexel, ShadowSoft, ViewPos, FogColor, FogRange, SkyTop, SkyHorizon;
    }

    /// <summary>The uniforms every variant shares for the camera being drawn.</summary>
    public struct Frame
    {
        public Vector3 LightDir, LightColor, Ambient, ViewPos, FogColor, SkyTop, SkyHorizon;
        public Vector2 FogRange;
        public float ShadowTexel;
        public int ShadowSoft;
        public Matrix4x4 LightViewProj;
    }

    readonly string? _vertex, _fragment;
    readonly Variant?[] _variants = new Variant?[32];
    Frame _frame;
    int _stamp;

    public LitShaders(ContentLocator content)
    {
        var vs = content.Find("shaders/lit.vs");
        var fs = content.Find("shaders/lit.fs");
        if (vs is null || fs is null)
        {
            Log.Error("The shader lit is missing from content/shaders; drawing without it.");
            return;
        }
        _vertex = File.ReadAllText(vs);
        _fragment = File.ReadAllText(fs);
    }

    /// <summary>False when the files are missing (Raylib's default shader then draws everything).</summary>
    public bool Loaded => _vertex is not null;

    /// <summary>The features a material is drawn with: lit ones take the shadow map when it was drawn.</summary>
    public static LitFeatures For(Material material, bool shadows, bool textured)
    {
        var f = textured ? LitFeatures.Textured : LitFeatures.None;
        if (material.doubleSided) f |= LitFeatures.TwoSided;
        if (material.unlit) return f | LitFeatures.Unlit;
        if (material.gloss > 0f) f |= LitFeatures.Gloss;
        if (shadows) f |= LitFeatures.Shadows;
        return f;
    }

    /// <summary>Sets the camera's uniforms; variants take them up when next used.</summary>
    public void SetFrame(in Frame frame)
    {
        _frame = frame;
        _stamp++;
    }

    /// <summary>The variant for a set of features, compiled on first use, with this camera's uniforms set.</summary>
    public Variant Get(LitFeatures features)
    {
        var v = _variants[(int)features] ??= Compile(features);
        if (v.Stamp != _stamp)
        {
            v.Stamp = _stamp;
            var p = v.Program;
            p.Set(v.LightDir, _frame.LightDir);
            p.Set(v.LightColor, _frame.LightColor);
            p.Set(v.Ambient, _frame.Ambient);
            p.Set(v.ViewPos, _frame.ViewPos);
            p.Set(v.FogColor, _frame.FogColor);
            p.Set(v.FogRange, _frame.FogRange);
            p.Set(v.SkyTop, _frame.SkyTop);
            p.Set(v.SkyHorizon, _frame.SkyHorizon);
            p.Set(v.ShadowTexel, _frame.ShadowTexel);
            p.Set(v.ShadowSoft, _frame.ShadowSoft);
            p.Set(v.LightViewProj, _frame.LightViewProj);
        }
        return v;
    }

    unsafe Variant Compile(LitFeatures features)
    {
        var defines = "";
        foreach (var f in Enum.GetValues<LitFeatures>())
            if (f != LitFeatures.None && features.HasFlag(f)) defines += $"#define {Define(f)}\n";
        var program = _vertex is null || _fragment is null
            ? ShaderProgram.Missing("lit")
            : ShaderProgram.FromSource($"lit ({(defines.Length == 0 ? "plain" : defines.Replace("#define ", "").Trim().Replace('\n', ' '))})",
                WithDefines(_vertex, defines), WithDefines(_fragment, defines));
        if (program.Loaded && features.HasFlag(LitFeatures.Shadows))
        {
            // The shadow map rides in the material's fourth map, bound to texture unit 3 by DrawMesh. The shadow
            // sampler points there from the start: a unit shared with the colour texture's sampler of another
            // kind would make every draw fail.
            program.Shader.Locs[(int)Rl.ShaderLocationIndex.MapRoughness] = program["shadowMap"];
            var unit = 3;
            Rl.Raylib.SetShaderValue(program.Shader, program["shadowMap"], &unit, Rl.ShaderUniformDataType.Sampler2D);
        }
        return new Variant
        {
            Program = program,
            UvTransform = program["uvTransform"],
            Gloss = program["gloss"],
            Emission = program["emission"],
            LightViewProj = program["lightViewProj"],
            LightDir = program["lightDir"],
            LightColor = program["lightColor"],
            Ambient = program["ambient"],
            ShadowTexel = program["shadowTexel"],
            ShadowSoft = program["shadowSoft"],
            ViewPos = program["viewPos"],
            FogColor = program["fogColor"],
            FogRange = program["fogRange"],
            SkyTop = program["skyTop"],
            SkyHorizon = program["skyHorizon"],
        };
    }

    static string Define(LitFeatures f) => f switch
    {
        LitFeatures.Textured => "TEXTURED",
        LitFeatures.Gloss => "GLOSS",
        LitFeatures.Shadows => "SHADOWS",
        LitFeatures.TwoSided => "TWO_SIDED",
        _ => "UNLIT",
    };

    /// <summary>The source with the defines put in after its #version line.</summary>
    static string WithDefines(string source, string defines)
    {
        if (defines.Length == 0) return source;
        var end = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') + 1 : 0;
        return source[..end] + defines + source[end..];
    }

    public void Unload()
    {
        foreach (var v in _variants) v?.Program.Unload();
        Array.Clear(_variants);
    }
}
