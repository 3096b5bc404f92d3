using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

// The sky's cloud noise: the value-noise octaves over the cloud ceiling, drawn once into a mipmapped texture
// (content/shaders/clouds.fs) that the sky reads with one lookup a pixel instead of sixteen hashes.
sealed unsafe partial class SceneRenderer
{
    /// <summary>Texels across the noise texture: 68 a ceiling unit, over four to the finest octave's cells.</summary>
    const int CloudNoiseSize = 2048;

    ShaderProgram? _clouds;
    Rl.RenderTexture2D _cloudNoise;

    /// <summary>Draws the noise texture in the first frame with a camera (before the scene target is bound).</summary>
    void EnsureCloudNoise()
    {
        if (_clouds is not { } clouds) return;
        _clouds = null;
        if (!clouds.Loaded || !_sky.Loaded)
        {
            clouds.Unload();
            return;
        }
        _cloudNoise = Rl.Raylib.LoadRenderTexture(CloudNoiseSize, CloudNoiseSize);
        Rl.Raylib.BeginTextureMode(_cloudNoise);
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.DisableColorBlend();
        Rl.Raylib.BeginShaderMode(clouds.Shader);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.Color4ub(255, 255, 255, 255);
        Rl.Rlgl.Vertex2f(-1f, -1f);
        Rl.Rlgl.Vertex2f(1f, -1f);
        Rl.Rlgl.Vertex2f(1f, 1f);
        Rl.Rlgl.Vertex2f(-1f, 1f);
        Rl.Rlgl.End();
        Rl.Raylib.EndShaderMode();
        Rl.Rlgl.EnableColorBlend();
        Rl.Raylib.EndTextureMode();
        clouds.Unload();
        var texture = _cloudNoise.Texture;
        Rl.Raylib.GenTextureMipmaps(ref texture);
        _cloudNoise.Texture = texture;
        Rl.Raylib.SetTextureFilter(texture, Rl.TextureFilter.Trilinear);
        Rl.Raylib.SetTextureWrap(texture, Rl.TextureWrap.Clamp);
    }

    void UnloadCloudNoise()
    {
        _clouds?.Unload();
        _clouds = null;
        if (_cloudNoise.Id != 0) Rl.Raylib.UnloadRenderTexture(_cloudNoise);
        _cloudNoise = default;
    }
}
