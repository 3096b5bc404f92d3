using System.Numerics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// Draws the meshes of ground materials (<see cref="Material.layers"/>) with content/shaders/ground: the
/// layers' colours, the detail texture (mipmapped the first time it is used, so the far ground does not
/// sparkle), the wetness and the road's ruts per material; the sun, shadows, fog and sky per frame and
/// camera, as the lit shader has them. A material with a gloss draws with the shader's wet variant (sheen
/// and sky on its fourth layer), and so does every ground in a scene the rain has wetted
/// (<see cref="RenderSettings.wetness"/>); the rest with the dry one, which costs a software renderer less a pixel.
/// Window thread only.
/// </summary>
sealed unsafe class GroundShading : IDisposable
{
    sealed class Variant
    {
        public readonly ShaderProgram Shader;
        public Rl.Material Material;
        public readonly int Layer0, Layer1, Layer2, Layer3, DetailSize, Wetness, Rain, Ruts;
        public readonly int LightViewProj, LightDir, LightColor, Ambient, FogColor, FogRange, ViewPos, ShadowMode, ShadowTexel, SkyTop, SkyHorizon;
        public int Stamp = -1;

        public Variant(ContentLocator content, string? define)
        {
            Shader = ShaderProgram.Load(content, "ground", define);
            Material = Rl.Raylib.LoadMaterialDefault();
            Material.Shader = Shader.Shader;
            if (Shader.Loaded) Shader.Shader.Locs[(int)Rl.ShaderLocationIndex.MapRoughness] = Shader["shadowMap"];
            Layer0 = Shader["layer0"];
            Layer1 = Shader["layer1"];
            Layer2 = Shader["layer2"];
            Layer3 = Shader["layer3"];
            DetailSize = Shader["detailSize"];
            Wetness = Shader["wetness"];
            Rain = Shader["rain"];
            Ruts = Shader["ruts"];
            LightViewProj = Shader["lightViewProj"];
            LightDir = Shader["lightDir"];
            LightColor = Shader["lightColor"];
            Ambient = Shader["ambient"];
            FogColor = Shader["fogColor"];
            FogRange = Shader["fogRange"];
            ViewPos = Shader["viewPos"];
            ShadowMode = Shader["shadowMode"];
            ShadowTexel = Shader["shadowTexel"];
            SkyTop = Shader["skyTop"];
            SkyHorizon = Shader["skyHorizon"];
        }

        public void Dispose()
        {
            Material.Shader = new Rl.Shader { Id = Rl.Rlgl.GetShaderIdDefault(), Locs = Rl.Rlgl.GetShaderLocsDefault() };
            Material.Maps[0].Texture = default;
            Material.Maps[3].Texture = default;
            Rl.Raylib.UnloadMaterial(Material);
            Shader.Unload();
        }
    }

    readonly ContentLocator _content;
    readonly Rl.Texture2D _white;
    Variant? _dry, _wet;

    // This frame's sun and shadows and this camera's view, handed to a variant when it next draws.
    Vector3 _lightDir, _sunColor, _ambient, _eye, _fogColor, _skyTop, _skyHorizon;
    Vector2 _fogRange;
    uint _shadowTexture;
    int _shadowSize, _stamp;
    Matrix4x4 _lightViewProj;

    /// <summary>How wet the rain has left every ground surface in the frame being drawn (0: dry).</summary>
    public float Rain { get; set; }

    /// <summary>The shader variants are compiled the first time a ground material is drawn: a scene without one pays nothing.</summary>
    public GroundShading(ContentLocator content, Rl.Texture2D white)
    {
        _content = content;
        _white = white;
    }

    /// <summary>Whether the ground shader is there; without it ground materials draw as plain lit ones.</summary>
    public bool Loaded => (_dry ??= new Variant(_content, null)).Shader.Loaded && (_wet ??= new Variant(_content, "WET")).Shader.Loaded;

    /// <summary>Four shadow lookups a pixel rather than one (soft edges), from the next frame set.</summary>
    public bool SoftShadows { get; set; }

    /// <summary>The sun and the shadow map for this frame (a shadow texture id of 0: none).</summary>
    public void SetFrame(Vector3 lightDir, Vector3 sunColor, Vector3 ambient, uint shadowTexture, int shadowSize, in Matrix4x4 lightViewProj)
    {
        (_lightDir, _sunColor, _ambient, _shadowTexture, _shadowSize, _lightViewProj) = (lightDir, sunColor, ambient, shadowTexture, shadowSize, lightViewProj);
        _stamp++;
    }

    /// <summary>The camera's position, fog and sky.</summary>
    public void SetCamera(Vector3 eye, Vector3 fogColor, Vector2 fogRange, Vector3 skyTop, Vector3 skyHorizon)
    {
        (_eye, _fogColor, _fogRange, _skyTop, _skyHorizon) = (eye, fogColor, fogRange, skyTop, skyHorizon);
        _stamp++;
    }

    void Apply(Variant v)
    {
        if (v.Stamp == _stamp) return;
        v.Stamp = _stamp;
        v.Shader.Set(v.LightDir, _lightDir);
        v.Shader.Set(v.LightColor, _sunColor);
        v.Shader.Set(v.Ambient, _ambient);
        v.Shader.Set(v.ShadowMode, _shadowTexture == 0 ? 0 : SoftShadows ? 2 : 1);
        v.Shader.Set(v.ShadowTexel, _shadowTexture != 0 ? 1f / _shadowSize : 0f);
        v.Shader.Set(v.LightViewProj, _lightViewProj);
        v.Material.Maps[3].Texture = _shadowTexture != 0
            ? new Rl.Texture2D { Id = _shadowTexture, Width = _shadowSize, Height = _shadowSize, Mipmaps = 1 }
            : default;
        v.Shader.Set(v.ViewPos, _eye);
        v.Shader.Set(v.FogColor, _fogColor);
        v.Shader.Set(v.FogRange, _fogRange);
        v.Shader.Set(v.SkyTop, _skyTop);
        v.Shader.Set(v.SkyHorizon, _skyHorizon);
    }

    /// <summary>Sets the material's variant up to draw with and hands it back; only after <see cref="Loaded"/> has said yes.</summary>
    public Rl.Material Prepare(Material material)
    {
        var v = material.gloss > 0f || Rain > 0f ? _wet! : _dry!;
        Apply(v);
        var texture = GpuTextures.Mipmapped(material.texture);
        v.Material.Maps[0].Texture = texture.Id != 0 ? texture : _white;
        var layers = material.layers!;
        v.Shader.Set(v.Layer0, Layer(layers, 0));
        v.Shader.Set(v.Layer1, Layer(layers, 1));
        v.Shader.Set(v.Layer2, Layer(layers, 2));
        v.Shader.Set(v.Layer3, Layer(layers, 3));
        v.Shader.Set(v.DetailSize, MathF.Max(0.25f, material.detailSize));
        v.Shader.Set(v.Wetness, Math.Clamp(material.gloss, 0f, 1f));
        v.Shader.Set(v.Rain, Math.Clamp(Rain, 0f, 1f));
        v.Shader.Set(v.Ruts, MathF.Max(0f, material.ruts));
        if (material.doubleSided) Rl.Rlgl.DisableBackfaceCulling();
        else Rl.Rlgl.EnableBackfaceCulling();
        return v.Material;
    }

    /// <summary>Layer i's colour; a material with fewer layers repeats its last.</summary>
    static Vector3 Layer(Color[] layers, int i)
    {
        var c = layers[Math.Min(i, layers.Length - 1)];
        return new Vector3(c.R, c.G, c.B);
    }

    public void Dispose()
    {
        _dry?.Dispose();
        _wet?.Dispose();
    }
}
