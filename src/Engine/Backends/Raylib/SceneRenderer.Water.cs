using System.Numerics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

// Water surfaces (materials marked water): drawn with their own cheap shader among the transparent meshes.
sealed unsafe partial class SceneRenderer
{
    ShaderProgram _water = null!;
    Rl.Material _waterMaterial;
    int _waLightDir, _waLightColor, _waAmbient, _waFogColor, _waFogRange, _waViewPos, _waSkyTop, _waSkyHorizon, _waTime, _waFlow, _waWaves;

    void LoadWater(ContentLocator content)
    {
        _water = ShaderProgram.Load(content, "water");
        _waterMaterial = Rl.Raylib.LoadMaterialDefault();
        _waterMaterial.Shader = _water.Shader;
        _waLightDir = _water["lightDir"];
        _waLightColor = _water["lightColor"];
        _waAmbient = _water["ambient"];
        _waFogColor = _water["fogColor"];
        _waFogRange = _water["fogRange"];
        _waViewPos = _water["viewPos"];
        _waSkyTop = _water["skyTop"];
        _waSkyHorizon = _water["skyHorizon"];
        _waTime = _water["time"];
        _waFlow = _water["flow"];
        _waWaves = _water["waves"];
    }

    /// <summary>What every water surface of a camera's view shares: light, sky, fog, the time of the ripples.</summary>
    void BeginWater(RenderWorld world, RenderSettings settings, QualityProfile quality, Vector3 eye, Vector2 fog, Vector3 lightDir, Vector3 sunColor)
    {
        if (!_water.Loaded) return;
        _water.Set(_waLightDir, lightDir);
        _water.Set(_waLightColor, sunColor);
        _water.Set(_waAmbient, Rgb(settings.ambientColor) * MathF.Max(0f, settings.ambientIntensity));
        _water.Set(_waFogColor, Rgb(settings.fogColor));
        _water.Set(_waFogRange, fog);
        _water.Set(_waViewPos, eye);
        _water.Set(_waSkyTop, Rgb(settings.skyTop));
        _water.Set(_waSkyHorizon, Rgb(settings.skyHorizon));
        // Wrapped so the ripples keep their precision in a long session.
        _water.Set(_waTime, (float)(world.Runtime.Clock.GameTime % 3600.0));
        _water.Set(_waWaves, quality.Level > 0 ? 1 : 0);
    }

    /// <summary>Draws a mesh as water when its material is water and the shader is there; otherwise as any mesh.</summary>
    void DrawSurface(Mesh mesh, Material material, in Matrix4x4 model)
    {
        if (!material.water || !_water.Loaded)
        {
            DrawMesh(mesh, material, model);
            return;
        }
        _waterMaterial.Maps[0].Color = RaylibColors.From(material.color);
        _water.Set(_waFlow, material.flow);
        Rl.Rlgl.EnableBackfaceCulling();
        var transform = Matrix4x4.Transpose(model);
        foreach (var piece in _meshes.Get(mesh)) Rl.Raylib.DrawMesh(piece, _waterMaterial, transform);
    }

    void UnloadWater()
    {
        _waterMaterial.Shader = new Rl.Shader { Id = Rl.Rlgl.GetShaderIdDefault(), Locs = Rl.Rlgl.GetShaderLocsDefault() };
        _waterMaterial.Maps[0].Texture = default;
        Rl.Raylib.UnloadMaterial(_waterMaterial);
        _water.Unload();
    }
}
