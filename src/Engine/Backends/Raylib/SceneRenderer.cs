using System.Drawing;
using System.Numerics;
using System.Runtime.CompilerServices;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// Draws the 3D scene into the scene target: for each camera by depth, in its viewport: the sky or a
/// clear colour, the opaque meshes (lit, fogged, with blob or shadow-map shadows as the quality level
/// says), transparent meshes back to front, lines and particles. Nothing here allocates once warm.
/// </summary>
sealed unsafe partial class SceneRenderer : IDisposable
{
    static readonly RenderSettings DefaultSettings = new();

    readonly GpuMeshes _meshes;
    readonly PassClock _clock;
    int _cameraIndex;

    // Pass names per camera (the first camera's plain, later ones numbered), made once.
    static readonly string[] PassKinds = ["opaque", "batches", "sky", "blobs", "transparent", "lines+particles", "ground", "picture"];
    static readonly string[][] PassNames = [.. Enumerable.Range(0, 4).Select(c => PassKinds.Select(k => c == 0 ? k : $"camera {c + 1} {k}").ToArray())];

    void Mark(int kind)
    {
        if (_clock.On) _clock.Mark(PassNames[Math.Min(_cameraIndex, PassNames.Length - 1)][kind]);
    }
    readonly LitShaders _lit;
    readonly ShaderProgram _world, _depth;
    readonly GroundShading _groundShading;
    LitShaders.Frame _frame;
    Rl.Material _litMaterial, _depthMaterial;
    readonly Rl.Texture2D _white, _blob, _puff;

    // Scene target: a texture (what the window shows) and, with multisampling, the framebuffer drawn into.
    Rl.RenderTexture2D _target;
    (uint Fbo, uint Color, uint Depth) _msaa;
    int _targetW, _targetH, _targetSamples = -1;

    MeshRenderer?[] _transparent = new MeshRenderer?[64];
    Mesh?[] _transparentMesh = new Mesh?[64];
    float[] _transparentDistance = new float[64];
    MeshRenderer?[] _ground = new MeshRenderer?[8];
    Mesh?[] _groundMesh = new Mesh?[8];
    readonly Vector4[] _planes = new Vector4[6];

    /// <summary>How strongly the lamps are lit in the frame being drawn (the scene's settings).</summary>
    float _lamps;

    // Uniform locations, looked up once.
    readonly int _wFogColor, _wFogRange, _wViewPos;

    public SceneRenderer(ContentLocator content, GpuMeshes meshes, PassClock clock)
    {
        _meshes = meshes;
        _clock = clock;
        _lit = new LitShaders(content);
        _world = ShaderProgram.Load(content, "world");
        LoadSky(content);
        _depth = ShaderProgram.Load(content, "depth");
        LoadWater(content);

        _litMaterial = Rl.Raylib.LoadMaterialDefault();
        _depthMaterial = Rl.Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth.Shader;

        _white = new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        var blob = Rl.Raylib.GenImageGradientRadial(64, 64, 0.15f, new Rl.Color(0, 0, 0, 255), new Rl.Color(0, 0, 0, 0));
        _blob = Rl.Raylib.LoadTextureFromImage(blob);
        Rl.Raylib.UnloadImage(blob);
        Rl.Raylib.SetTextureFilter(_blob, Rl.TextureFilter.Bilinear);
        var puff = Rl.Raylib.GenImageGradientRadial(64, 64, 0.25f, new Rl.Color(255, 255, 255, 255), new Rl.Color(255, 255, 255, 0));
        _puff = Rl.Raylib.LoadTextureFromImage(puff);
        Rl.Raylib.UnloadImage(puff);
        Rl.Raylib.SetTextureFilter(_puff, Rl.TextureFilter.Bilinear);

        _groundShading = new GroundShading(content, _white);

        _wFogColor = _world["fogColor"];
        _wFogRange = _world["fogRange"];
        _wViewPos = _world["viewPos"];
    }

    public Rl.Texture2D Target => _target.Texture;
    public int TargetWidth => _targetW;
    public int TargetHeight => _targetH;
    public int Samples => _msaa.Fbo != 0 ? Math.Max(0, _targetSamples) : 0;
    public int ShadowMapSize => _shadowSize;

    /// <summary>Makes the scene target the given size and sampling; says what changed, or null.</summary>
    public string? EnsureTarget(int width, int height, int samples)
    {
        if (width == _targetW && height == _targetH && samples == _targetSamples && _target.Id != 0) return null;
        FreeTarget();
        _target = Rl.Raylib.LoadRenderTexture(width, height);
        Rl.Raylib.SetTextureFilter(_target.Texture, Rl.TextureFilter.Bilinear);
        _targetW = width;
        _targetH = height;
        _targetSamples = samples;
        var used = 0;
        if (samples > 1)
        {
            var max = Native.MaxSamples();
            used = Math.Min(samples, max);
            if (used > 1) _msaa = Native.CreateMultisampleTarget(width, height, used);
            if (_msaa.Fbo == 0) used = 0;
        }
        return $"scene target {width}x{height}, {(used > 1 ? $"{used}x multisampling" : "no multisampling")}";
    }

    void FreeTarget()
    {
        if (_target.Id != 0) Rl.Raylib.UnloadRenderTexture(_target);
        _target = default;
        if (_msaa.Fbo != 0) Native.DeleteMultisampleTarget(_msaa.Fbo, _msaa.Color, _msaa.Depth);
        _msaa = default;
    }

    // ----- the frame ------------------------------------------------------------------------------

    /// <summary>
    /// Draws the cameras into the scene target or, when direct, straight into the window's framebuffer
    /// (which is then exactly the target's size), saving the copy.
    /// </summary>
    public void Draw(RenderWorld world, bool direct)
    {
        var quality = world.Quality;
        var settings = world.Settings ?? DefaultSettings;
        var sun = world.Sun;
        var lightDir = sun is not null ? SafeNormal(sun.direction, Light.DefaultDirection) : Light.DefaultDirection;
        var sunColor = sun is not null ? Rgb(sun.color) * MathF.Max(0f, sun.intensity) : new Vector3(1f, 0.945f, 0.863f);
        var ambient = Rgb(settings.ambientColor) * MathF.Max(0f, settings.ambientIntensity);
        var cameras = world.CamerasByDepth();
        _lamps = Math.Clamp(settings.lamps, 0f, 1f);
        _groundShading.Rain = settings.wetness;

        world.StaticBatches.Update();
        world.RigidGroups.Update();
        _frameNumber++;
        PruneHeld();
        _shadowsDrawn = false;
        if (quality.Shadows == ShadowQuality.ShadowMap && _shadowSize >= 0 && _depth.Loaded && (sun is null || sun.shadows) && world.MainCamera is { } focus)
        {
            EnsureShadowMap(quality.ShadowMapSize);
            if (_shadowSize > 0) DrawShadowMap(world, focus, lightDir, quality);
            if (_clock.On) _clock.Mark("shadow map");
        }

        _litMaterial.Maps[3].Texture = _shadowsDrawn
            ? new Rl.Texture2D { Id = _shadowTexture, Width = _shadowSize, Height = _shadowSize, Mipmaps = 1 }
            : default;

        _frame.LightDir = lightDir;
        _frame.LightColor = sunColor;
        _frame.Ambient = ambient;
        _frame.ShadowTexel = _shadowsDrawn ? 1f / _shadowSize : 0f;
        _frame.LightViewProj = _lightViewProj;
        _groundShading.SetFrame(lightDir, sunColor, ambient, _shadowsDrawn ? _shadowTexture : 0u, _shadowSize, _lightViewProj);
        if (cameras.Length > 0) BakeCloudNoise();
        // Held pictures due this frame are drawn first, like the shadow map: switching framebuffers halfway
        // through the scene would make the driver finish what it had of it.
        DrawHeldPictures(world, cameras, settings, quality, lightDir, sunColor);

        BeginTarget(direct);
        if (cameras.Length == 0)
        {
            Rl.Raylib.ClearBackground(new Rl.Color(0x12, 0x16, 0x1C, 255));
        }
        else
        {
            _cameraIndex = 0;
            foreach (var camera in cameras)
            {
                DrawCamera(world, camera, settings, quality, lightDir, sunColor);
                _cameraIndex++;
            }
        }
        EndTarget(direct);
    }

    bool _intoFramebuffer;

    // The camera being drawn: where it is and how far it sees (for the patches of big meshes).
    Vector3 _eye;
    float _drawDistance;

    void BeginTarget(bool direct)
    {
        _intoFramebuffer = _msaa.Fbo != 0 || !direct;
        if (_intoFramebuffer)
        {
            var fbo = _msaa.Fbo != 0 ? _msaa.Fbo : _target.Id;
            // Raylib only needs the framebuffer and its size to set up drawing into it.
            Rl.Raylib.BeginTextureMode(new Rl.RenderTexture2D { Id = fbo, Texture = new Rl.Texture2D { Width = _targetW, Height = _targetH } });
        }
        // Cameras need not cover everything: what they leave is black, not an old frame.
        Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
    }

    void EndTarget(bool direct)
    {
        if (_intoFramebuffer) Rl.Raylib.EndTextureMode();
        else
        {
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.Viewport(0, 0, _targetW, _targetH);
        }
        if (_msaa.Fbo != 0) Native.Resolve(_msaa.Fbo, direct ? 0u : _target.Id, _targetW, _targetH);
    }

    void DrawCamera(RenderWorld world, Camera camera, RenderSettings settings, QualityProfile quality, Vector3 lightDir, Vector3 sunColor)
    {
        if (!ViewportOf(camera, out var vx, out var vyTop, out var vw, out var vh)) return;
        // An overlay that only clears depth and has nothing on its layers now would cost its clear for nothing.
        if (camera.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing && !world.ShowsAnything(camera)) return;
        if (camera.redrawInterval > 1)
        {
            ShowHeld(camera, vx, vyTop, vw, vh);
            return;
        }
        DrawView(world, camera, settings, quality, lightDir, sunColor, vx, _targetH - (vyTop + vh), vw, vh, camera.fieldOfView);
    }

    /// <summary>A camera's viewport in target pixels from the top left; false when it covers nothing.</summary>
    bool ViewportOf(Camera camera, out int vx, out int vyTop, out int vw, out int vh)
    {
        var r = camera.rect;
        float x0 = Math.Clamp(r.x, 0f, 1f), y0 = Math.Clamp(r.y, 0f, 1f);
        float x1 = Math.Clamp(r.x + r.width, 0f, 1f), y1 = Math.Clamp(r.y + r.height, 0f, 1f);
        vx = (int)MathF.Round(x0 * _targetW);
        vw = (int)MathF.Round(x1 * _targetW) - vx;
        vyTop = (int)MathF.Round(y0 * _targetH);
        vh = (int)MathF.Round(y1 * _targetH) - vyTop;
        return vw > 0 && vh > 0;
    }

    /// <summary>Draws what a camera sees into the viewport (x, y from the bottom left of the framebuffer bound), with this field of view.</summary>
    void DrawView(RenderWorld world, Camera camera, RenderSettings settings, QualityProfile quality, Vector3 lightDir, Vector3 sunColor,
        int vx, int vy, int vw, int vh, float fieldOfView)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.Viewport(vx, vy, vw, vh);
        Rl.Rlgl.EnableScissorTest();
        Rl.Rlgl.Scissor(vx, vy, vw, vh);
        _plain = camera.plain;

        var far = camera.farClip * quality.DistanceScale;
        var view = camera.worldToCameraMatrix;
        var projection = Camera.Perspective(fieldOfView, vw / (float)vh, camera.nearClip, far);
        var viewProj = view * projection;
        var eye = camera.Transform.Position;
        Vector2 fog = settings.fog && !_plain
            ? new Vector2(settings.fogStart * quality.DistanceScale, MathF.Max(settings.fogStart + 1f, settings.fogEnd) * quality.DistanceScale)
            : Vector2.Zero;
        var fogColor = Rgb(settings.fogColor);
        var drawDistance = fog.Y > 0f ? MathF.Min(far, fog.Y) : far;
        _eye = eye;
        _drawDistance = drawDistance;
        // Pixels a metre covers one metre in front of the camera.
        var pixelsPerMetre = vh / (2f * MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f));

        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
                Native.ClearDepth();
                // The sky goes in behind the opaque meshes, where they left the far depth, so it is shaded
                // only where it shows; without its shader the horizon colour fills the view first.
                if (!_sky.Loaded) Rl.Raylib.ClearBackground(RaylibColors.From(settings.skyHorizon));
                break;
            case CameraClearFlags.SolidColor:
                Rl.Raylib.ClearBackground(RaylibColors.From(camera.backgroundColor.WithAlpha(1f)));
                break;
            case CameraClearFlags.Depth:
                Native.ClearDepth();
                break;
        }

        BeginDepthDrawing(projection, view);

        _frame.ViewPos = eye;
        _frame.FogColor = fogColor;
        _frame.FogRange = fog;
        _frame.SkyTop = Rgb(settings.skyTop);
        _frame.SkyHorizon = Rgb(settings.skyHorizon);
        _lit.SetFrame(in _frame);
        _groundShading.SetCamera(eye, fogColor, fog, Rgb(settings.skyTop), Rgb(settings.skyHorizon));
        _groundShading.SetFrame(lightDir, sunColor, _frame.Ambient, _shadowsDrawn && !_plain ? _shadowTexture : 0u, _shadowSize, _lightViewProj);
        ExtractPlanes(viewProj);

        // Opaque meshes; transparent ones are kept for later, and the ground until the rest is in.
        var transparentCount = 0;
        var groundCount = 0;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Batch is not null || renderer.Group is not null || !camera.Shows(renderer.SceneObject)) continue;
            if (renderer.mesh is not { } mesh || mesh.triangleCount == 0) continue;
            var model = renderer.Transform.LocalToWorld;
            var box = mesh.bounds.Transformed(model);
            if (!Visible(box, eye, drawDistance) || _plain && TooSmall(box, eye, pixelsPerMetre, camera.smallestPixels)) continue;
            // Seen small (far off, or on a small map), a wheel or a rounded panel draws with less detail.
            var scale = box.size.LengthSquared() / MathF.Max(1e-8f, mesh.bounds.size.LengthSquared());
            mesh = renderer.MeshAt(pixelsPerMetre * MathF.Sqrt(scale) / MathF.Max(0.1f, Vector3.Distance(box.center, eye)))!;
            var material = renderer.material ?? Material.Default;
            if (material.transparent)
            {
                // A see-through layer faded out (clean tyres, washed-off dirt) costs a full draw for nothing.
                if (material.color.A <= 1f / 255f) continue;
                if (transparentCount == _transparent.Length)
                {
                    Array.Resize(ref _transparent, transparentCount * 2);
                    Array.Resize(ref _transparentMesh, transparentCount * 2);
                    Array.Resize(ref _transparentDistance, transparentCount * 2);
                }
                _transparent[transparentCount] = renderer;
                _transparentMesh[transparentCount] = mesh;
                _transparentDistance[transparentCount++] = Vector3.DistanceSquared(box.center, eye);
                continue;
            }
            if (renderer.IsGround)
            {
                // The ground goes in after what stands on it, so the pixels they cover are never shaded for it.
                if (groundCount == _ground.Length)
                {
                    Array.Resize(ref _ground, groundCount * 2);
                    Array.Resize(ref _groundMesh, groundCount * 2);
                }
                _ground[groundCount] = renderer;
                _groundMesh[groundCount++] = mesh;
                continue;
            }
            DrawMesh(mesh, material, model);
        }
        // The pieces riding on moving objects, a draw per object and look.
        var groups = world.RigidGroups.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            if (!camera.ShowsLayer(group.Layer)) continue;
            var model = group.Anchor.LocalToWorld;
            if (!Visible(group.Bounds.Transformed(model), eye, drawDistance)) continue;
            DrawMesh(group.MeshAt(model, eye, pixelsPerMetre), group.Material, model);
        }
        Mark(0);
        var batches = world.StaticBatches.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.IsGround || !camera.ShowsLayer(batch.Layer) || !Visible(batch.Bounds, eye, drawDistance)) continue;
            DrawMesh(batch.Mesh, batch.Material, Matrix4x4.Identity);
        }
        Mark(1);
        // The ground in the order it always had: terrain and roads, then the flat pieces merged on it.
        for (var i = 0; i < groundCount; i++)
        {
            var renderer = _ground[i]!;
            DrawMesh(_groundMesh[i]!, renderer.material ?? Material.Default, renderer.Transform.LocalToWorld);
            _ground[i] = null;
            _groundMesh[i] = null;
        }
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (!batch.IsGround || !camera.ShowsLayer(batch.Layer) || !Visible(batch.Bounds, eye, drawDistance)) continue;
            DrawMesh(batch.Mesh, batch.Material, Matrix4x4.Identity);
        }
        Mark(6);
        if (camera.clearFlags == CameraClearFlags.Skybox && _sky.Loaded)
        {
            DrawSky(viewProj, settings, lightDir, sunColor);
            BeginDepthDrawing(projection, view);
            Mark(2);
        }

        // Blob shadows, lines and particles go through the unlit world shader in Raylib's batch.
        _world.Set(_wViewPos, eye);
        _world.Set(_wFogColor, fogColor);
        _world.Set(_wFogRange, fog);
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        if (quality.Shadows == ShadowQuality.Blob && !_plain) DrawBlobShadows(world, camera, eye, drawDistance);
        Mark(3);

        // Transparent meshes (water among them), farthest first.
        SortFarthestFirst(transparentCount);
        if (transparentCount > 0) BeginWater(world, settings, quality, eye, fog, lightDir, sunColor);
        for (var i = 0; i < transparentCount; i++)
        {
            var renderer = _transparent[i]!;
            var mesh = _transparentMesh[i]!;
            _transparent[i] = null;
            _transparentMesh[i] = null;
            DrawSurface(mesh, renderer.material ?? Material.Default, renderer.Transform.LocalToWorld);
        }
        Mark(4);
        Rl.Rlgl.DisableBackfaceCulling();

        Rl.Raylib.BeginShaderMode(_world.Shader);
        if (!_plain) DrawLampHalos(world, camera, eye, drawDistance, _lamps);
        DrawLines(world, camera, eye);
        if (!_plain) DrawParticles(world, camera, eye, drawDistance);
        Rl.Raylib.EndShaderMode();
        Mark(5);

        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.DisableScissorTest();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.Ortho(0, _targetW, _targetH, 0, 0, 1);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.Viewport(0, 0, _targetW, _targetH);
    }

    /// <summary>Loads a projection and view (row-vector matrices) into Rlgl and turns on depth testing and writing.</summary>
    static void BeginDepthDrawing(in Matrix4x4 projection, in Matrix4x4 view)
    {
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableDepthMask();
    }

    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 model)
    {
        if (material.IsGround && _groundShading.Loaded)
        {
            DrawPieces(mesh, _groundShading.Prepare(material), model);
            return;
        }
        var texture = GpuTextures.Of(material.texture);
        var features = LitShaders.For(material, _shadowsDrawn && !_plain, texture.Id != 0);
        var variant = _lit.Get(_plain ? features & ~LitFeatures.Gloss : features);
        _litMaterial.Shader = variant.Program.Shader;
        _litMaterial.Maps[0].Texture = texture.Id != 0 ? texture : _white;
        _litMaterial.Maps[0].Color = RaylibColors.From(material.color);
        if (variant.UvTransform >= 0) variant.Program.Set(variant.UvTransform, new Vector4(material.textureScale, material.textureOffset.X, material.textureOffset.Y));
        if (variant.Gloss >= 0) variant.Program.Set(variant.Gloss, material.gloss);
        if (variant.Emission >= 0) variant.Program.Set(variant.Emission, Rgb(material.emission) * _lamps);
        if (material.doubleSided) Rl.Rlgl.DisableBackfaceCulling();
        else Rl.Rlgl.EnableBackfaceCulling();
        DrawPieces(mesh, _litMaterial, model);
    }

    /// <summary>A mesh's uploaded pieces with a material set up for them; a mesh cut into patches (a terrain) draws the patches in view.</summary>
    void DrawPieces(Mesh mesh, Rl.Material with, in Matrix4x4 model)
    {
        var transform = Matrix4x4.Transpose(model);
        var pieces = _meshes.Get(mesh, out var boxes);
        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces.Length > 1 && !Visible(boxes[i].Transformed(model), _eye, _drawDistance)) continue;
            Rl.Raylib.DrawMesh(pieces[i], with, transform);
            if (_clock.On) _clock.Drew(pieces[i].TriangleCount);
        }
    }

    // ----- lines and particles --------------------------------------------------------------------

    void DrawLines(RenderWorld world, Camera camera, Vector3 eye)
    {
        var lines = world.Lines;
        if (lines.Count == 0) return;
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.SetTexture(_white.Id);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var n = line.positionCount;
            if (n < 2 || !camera.Shows(line.SceneObject)) continue;
            var (r, g, b, a) = line.color.ToBytes();
            Rl.Rlgl.Color4ub(r, g, b, a);
            var half = MathF.Max(line.width, 0.001f) * 0.5f;
            var segments = line.loop ? n : n - 1;
            if (line.alignment == LineAlignment.Ground)
            {
                // Flat, with each point's width square to the line through its neighbours, so the pieces meet.
                for (var s = 0; s < segments; s++)
                {
                    var p0 = line.WorldPoint(s);
                    var p1 = line.WorldPoint((s + 1) % n);
                    if (!LevelSide(line, s, n, half, out var s0) || !LevelSide(line, (s + 1) % n, n, half, out var s1)) continue;
                    Quad(p0 - s0, p1 - s1, p1 + s1, p0 + s0);
                }
                continue;
            }
            for (var s = 0; s < segments; s++)
            {
                var p0 = line.WorldPoint(s);
                var p1 = line.WorldPoint((s + 1) % n);
                var along = p1 - p0;
                var side = Vector3.Cross(along, eye - (p0 + p1) * 0.5f);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * half;
                Quad(p0 - side, p1 - side, p1 + side, p0 + side);
            }
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    /// <summary>Half the width, level and square to the line at point i (through its neighbours).</summary>
    static bool LevelSide(LineRenderer line, int i, int n, float half, out Vector3 side)
    {
        var before = line.loop || i > 0 ? line.WorldPoint((i - 1 + n) % n) : line.WorldPoint(i);
        var after = line.loop || i < n - 1 ? line.WorldPoint((i + 1) % n) : line.WorldPoint(i);
        var along = after - before;
        side = new Vector3(-along.Z, 0f, along.X);
        if (side.LengthSquared() < 1e-12f) return false;
        side = Vector3.Normalize(side) * half;
        return true;
    }

    void DrawParticles(RenderWorld world, Camera camera, Vector3 eye, float drawDistance)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        var t = camera.Transform;
        var right = t.Right;
        var up = t.Up;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system.particleCount == 0 || !camera.Shows(system.SceneObject)) continue;
            var cube = system.shape == ParticleShape.Cube;
            // Soft round puffs for billboards, plain faces for cubes.
            Rl.Rlgl.Begin(Rl.DrawMode.Quads);
            Rl.Rlgl.SetTexture(cube ? _white.Id : _puff.Id);
            foreach (ref readonly var p in system.Particles)
            {
                if (Vector3.DistanceSquared(p.Position, eye) > drawDistance * drawDistance) continue;
                var life = p.Life;
                var size = system.SizeAt(life) * 0.5f;
                var color = system.ColorAt(life);
                if (cube) Cube(p.Position, size, p.Spin + life * 180f, color);
                else
                {
                    var (r, g, b, a) = color.ToBytes();
                    Rl.Rlgl.Color4ub(r, g, b, a);
                    var rx = right * size;
                    var uy = up * size;
                    Quad(p.Position - rx - uy, p.Position + rx - uy, p.Position + rx + uy, p.Position - rx + uy);
                }
            }
            Rl.Rlgl.End();
        }
        Rl.Rlgl.SetTexture(0);
    }

    static void Cube(Vector3 c, float h, float spinDegrees, Color color)
    {
        var q = Quaternion.CreateFromYawPitchRoll(spinDegrees * 0.0174533f, spinDegrees * 0.011f, 0f);
        var x = Vector3.Transform(Vector3.UnitX, q) * h;
        var y = Vector3.Transform(Vector3.UnitY, q) * h;
        var z = Vector3.Transform(Vector3.UnitZ, q) * h;
        void Face(Vector3 n, Vector3 u, Vector3 v, float shade)
        {
            var (r, g, b, a) = new Color(color.R * shade, color.G * shade, color.B * shade, color.A).ToBytes();
            Rl.Rlgl.Color4ub(r, g, b, a);
            var o = c + n;
            Quad(o - u - v, o + u - v, o + u + v, o - u + v);
        }
        Face(y, x, -z, 1f);
        Face(-y, x, z, 0.55f);
        Face(x, -z, y, 0.8f);
        Face(-x, z, y, 0.7f);
        Face(z, x, y, 0.85f);
        Face(-z, -x, y, 0.65f);
    }

    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rl.Rlgl.TexCoord2f(0f, 0f); Rl.Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rl.Rlgl.TexCoord2f(1f, 0f); Rl.Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rl.Rlgl.TexCoord2f(1f, 1f); Rl.Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rl.Rlgl.TexCoord2f(0f, 1f); Rl.Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    // ----- culling --------------------------------------------------------------------------------

    /// <summary>The six clip planes (inward normals) of a view-projection in row-vector form.</summary>
    void ExtractPlanes(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var n = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (n > 0) _planes[i] /= n;
        }
    }

    bool Visible(in Bounds box, Vector3 eye, float maxDistance)
    {
        var e = box.extents;
        var radius = e.Length();
        if (Vector3.Distance(box.center, eye) - radius > maxDistance) return false;
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            // The box corner furthest along the plane normal must be inside.
            var reach = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (p.X * box.center.X + p.Y * box.center.Y + p.Z * box.center.Z + p.W + reach < 0f) return false;
        }
        return true;
    }

    void SortFarthestFirst(int count)
    {
        for (var i = 1; i < count; i++)
        {
            var r = _transparent[i];
            var m = _transparentMesh[i];
            var d = _transparentDistance[i];
            var j = i - 1;
            while (j >= 0 && _transparentDistance[j] < d)
            {
                _transparent[j + 1] = _transparent[j];
                _transparentMesh[j + 1] = _transparentMesh[j];
                _transparentDistance[j + 1] = _transparentDistance[j];
                j--;
            }
            _transparent[j + 1] = r;
            _transparentMesh[j + 1] = m;
            _transparentDistance[j + 1] = d;
        }
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : fallback;

    public void Dispose()
    {
        FreeTarget();
        FreeShadowMap();
        UnloadHeld();
        UnloadSky();
        Rl.Raylib.UnloadTexture(_blob);
        Rl.Raylib.UnloadTexture(_puff);
        // The materials' maps belong to Raylib; their shaders are ours and go below.
        _litMaterial.Shader = new Rl.Shader { Id = Rl.Rlgl.GetShaderIdDefault(), Locs = Rl.Rlgl.GetShaderLocsDefault() };
        _depthMaterial.Shader = _litMaterial.Shader;
        _litMaterial.Maps[0].Texture = default;
        _litMaterial.Maps[3].Texture = default;
        Rl.Raylib.UnloadMaterial(_litMaterial);
        Rl.Raylib.UnloadMaterial(_depthMaterial);
        _groundShading.Dispose();
        _lit.Unload();
        _world.Unload();
        _depth.Unload();
        UnloadWater();
    }
}
