using System.Numerics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

// The sky: one full-screen pass behind the opaque meshes (content/shaders/sky.fs). Its cloud noise, four octaves
// of hashed value noise a pixel, is worked out once into a mipmapped texture by clouds.fs, a strip a frame over the
// first frames so none of them stalls; until the texture is whole the sky works the noise out itself, after that
// it reads one texel a pixel (sky.fs with BAKED).
sealed unsafe partial class SceneRenderer
{
    /// <summary>Texels across the noise texture: 68 a ceiling unit, over four to the finest octave's cells.</summary>
    const int CloudNoiseSize = 2048;

    /// <summary>Rows of the noise texture worked out a frame: about as many pixels as the sky itself covers.</summary>
    const int CloudRowsAFrame = 128;

    /// <summary>The sky shader with the uniform locations the renderer sets.</summary>
    sealed class SkyProgram(ShaderProgram program)
    {
        public readonly ShaderProgram Program = program;
        public readonly int InvViewProj = program["invViewProj"], Top = program["skyTop"], Horizon = program["skyHorizon"],
            LightDir = program["lightDir"], LightColor = program["lightColor"], CloudCover = program["cloudCover"],
            CloudColor = program["cloudColor"], CloudShade = program["cloudShade"];
    }

    ShaderProgram _sky = null!;
    SkyProgram? _skyWorked, _skyBaked;
    ShaderProgram? _clouds;
    Rl.RenderTexture2D _cloudNoise;
    int _cloudRows;

    void LoadSky(ContentLocator content)
    {
        _sky = ShaderProgram.Load(content, "sky");
        _skyWorked = new SkyProgram(_sky);
        if (!_sky.Loaded) return;
        var baked = ShaderProgram.Load(content, "sky", "BAKED");
        var clouds = ShaderProgram.Load(content, "clouds");
        if (baked.Loaded && clouds.Loaded)
        {
            _skyBaked = new SkyProgram(baked);
            _clouds = clouds;
            return;
        }
        baked.Unload();
        clouds.Unload();
    }

    /// <summary>Works out the next strip of the noise texture (before the scene target is bound), until it is whole.</summary>
    void BakeCloudNoise()
    {
        if (_clouds is not { } clouds) return;
        if (_cloudNoise.Id == 0) _cloudNoise = Rl.Raylib.LoadRenderTexture(CloudNoiseSize, CloudNoiseSize);
        Rl.Raylib.BeginTextureMode(_cloudNoise);
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.DisableColorBlend();
        Rl.Rlgl.EnableScissorTest();
        Rl.Rlgl.Scissor(0, _cloudRows, CloudNoiseSize, CloudRowsAFrame);
        Rl.Raylib.BeginShaderMode(clouds.Shader);
        FullScreenQuad();
        Rl.Raylib.EndShaderMode();
        Rl.Rlgl.DisableScissorTest();
        Rl.Rlgl.EnableColorBlend();
        Rl.Raylib.EndTextureMode();
        _cloudRows += CloudRowsAFrame;
        if (_cloudRows < CloudNoiseSize) return;
        clouds.Unload();
        _clouds = null;
        var texture = _cloudNoise.Texture;
        Rl.Raylib.GenTextureMipmaps(ref texture);
        _cloudNoise.Texture = texture;
        Rl.Raylib.SetTextureFilter(texture, Rl.TextureFilter.Trilinear);
        Rl.Raylib.SetTextureWrap(texture, Rl.TextureWrap.Clamp);
    }

    /// <summary>The sky on the far plane, behind what is drawn already (depth tested, not written).</summary>
    void DrawSky(in Matrix4x4 viewProj, RenderSettings settings, Vector3 lightDir, Vector3 sunColor)
    {
        var baked = _skyBaked is not null && _clouds is null && _cloudNoise.Id != 0;
        var sky = baked ? _skyBaked! : _skyWorked!;
        var program = sky.Program;
        Matrix4x4.Invert(viewProj, out var inverse);
        program.Set(sky.InvViewProj, inverse);
        program.Set(sky.Top, Rgb(settings.skyTop));
        program.Set(sky.Horizon, Rgb(settings.skyHorizon));
        program.Set(sky.LightDir, lightDir);
        program.Set(sky.LightColor, sunColor);
        program.Set(sky.CloudCover, Math.Clamp(settings.cloudCover, 0f, 1f));
        program.Set(sky.CloudColor, Rgb(settings.cloudColor));
        program.Set(sky.CloudShade, Rgb(settings.cloudShade));
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Raylib.BeginShaderMode(program.Shader);
        if (baked) Rl.Rlgl.SetTexture(_cloudNoise.Texture.Id);
        FullScreenQuad();
        Rl.Raylib.EndShaderMode();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    static void FullScreenQuad()
    {
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.Color4ub(255, 255, 255, 255);
        Rl.Rlgl.Vertex2f(-1f, -1f);
        Rl.Rlgl.Vertex2f(1f, -1f);
        Rl.Rlgl.Vertex2f(1f, 1f);
        Rl.Rlgl.Vertex2f(-1f, 1f);
        Rl.Rlgl.End();
    }

    void UnloadSky()
    {
        _clouds?.Unload();
        _clouds = null;
        _skyBaked?.Program.Unload();
        _skyBaked = null;
        _sky.Unload();
        if (_cloudNoise.Id != 0) Rl.Raylib.UnloadRenderTexture(_cloudNoise);
        _cloudNoise = default;
    }
}
