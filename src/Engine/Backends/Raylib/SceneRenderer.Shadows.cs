using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// The sun's shadow map. The still scenery (the static batches' casters) is drawn into a depth map of its
/// own only when the shadow box moves a step or those casters change; each frame that depth is put back into
/// the map the shaders read, where last frame's moving casters (vehicles, characters, anything not merged)
/// drew over it, and the moving casters are drawn on top. Between steps the sun's view stays the same, so
/// the kept depth lines up texel for texel.
/// </summary>
sealed unsafe partial class SceneRenderer
{
    // The map the shaders read, and the still casters' depth kept for it.
    uint _shadowFbo, _shadowTexture, _stillFbo, _stillTexture;
    int _shadowSize;
    Matrix4x4 _lightViewProj;
    bool _shadowsDrawn;
    readonly ShadowBox _shadowBox = new();
    readonly TexelRects _movedOver = new();
    readonly ShadowCasterBuffer _casterBuffer = new();
    int? _depthMvpLocation;
    int _depthMvp => _depthMvpLocation ??= _depth["mvp"];
    ulong _stillKey;
    bool _stillDrawn;

    /// <summary>How often the still casters' depth has been drawn; a renderer in it carries the count it was drawn at.</summary>
    int StillShadowDraws { get; set; }

    void EnsureShadowMap(int size)
    {
        if (size == _shadowSize) return;
        FreeShadowMap();
        if (size <= 0) return;
        if (!MakeShadowTarget(size, out _shadowFbo, out _shadowTexture) || !MakeShadowTarget(size, out _stillFbo, out _stillTexture))
        {
            FreeShadowMap();
            _shadowSize = -1;
            return;
        }
        _shadowSize = size;
    }

    static bool MakeShadowTarget(int size, out uint fbo, out uint texture)
    {
        fbo = Rl.Rlgl.LoadFramebuffer();
        texture = Rl.Rlgl.LoadTextureDepth(size, size, false);
        Rl.Rlgl.FramebufferAttach(fbo, texture, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
        Native.NoColorBuffers(fbo);
        if (!Rl.Rlgl.FramebufferComplete(fbo))
        {
            Log.Warning("The shadow map framebuffer is not complete on this GPU; sun shadows are off.");
            return false;
        }
        Rl.Rlgl.TextureParameters(texture, Rl.Rlgl.TEXTURE_WRAP_S, Rl.Rlgl.TEXTURE_WRAP_CLAMP);
        Rl.Rlgl.TextureParameters(texture, Rl.Rlgl.TEXTURE_WRAP_T, Rl.Rlgl.TEXTURE_WRAP_CLAMP);
        if (!Native.CompareDepth(texture))
        {
            Log.Warning("Shadow lookups cannot be set up on this GPU; sun shadows are off.");
            return false;
        }
        return true;
    }

    void FreeShadowMap()
    {
        if (_shadowFbo != 0) Rl.Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowTexture != 0) Rl.Rlgl.UnloadTexture(_shadowTexture);
        if (_stillFbo != 0) Rl.Rlgl.UnloadFramebuffer(_stillFbo);
        if (_stillTexture != 0) Rl.Rlgl.UnloadTexture(_stillTexture);
        _shadowFbo = _shadowTexture = _stillFbo = _stillTexture = 0;
        _casterBuffer.Dispose();
        _shadowSize = 0;
        _stillDrawn = false;
        _shadowBox.Reset();
        _movedOver.Clear();
    }

    void DrawShadowMap(RenderWorld world, Camera focus, Vector3 lightDir, QualityProfile quality)
    {
        var t = focus.Transform;
        var moved = _shadowBox.Follow(t.Position, t.Forward, lightDir, 40f * quality.DistanceScale, _shadowSize);
        _lightViewProj = _shadowBox.ViewProjection;
        _frame.ShadowSoft = quality.SoftShadows ? 1 : 0;
        _groundShading.SoftShadows = quality.SoftShadows;
        ExtractPlanes(_lightViewProj);

        var stale = SortCasters(world);
        var casters = world.StaticBatches.Casters;
        var key = StillKey(casters);
        Rl.Rlgl.DisableScissorTest();
        Rl.Rlgl.EnableDepthMask();
        if (moved || stale || !_stillDrawn || key != _stillKey)
        {
            StillShadowDraws++;
            BeginShadowTarget(_stillFbo);
            _casterBuffer.Begin(_depth, _depthMvp, _shadowBox.ViewProjection);
            for (var i = 0; i < casters.Count; i++)
            {
                var mesh = casters[i].Mesh;
                if (!Visible(mesh.bounds, Vector3.Zero, float.MaxValue)) continue;
                foreach (var piece in _meshes.Get(mesh))
                {
                    Rl.Raylib.DrawMesh(piece, _depthMaterial, Matrix4x4.Identity);
                    if (_clock.On) _clock.Drew(piece.TriangleCount);
                }
            }
            // The renderers that kept still join the still depth; the rest stay moving.
            _stillCount = 0;
            for (var i = 0; i < _stillCasters.Count; i++) DrawStill(_stillCasters[i]);
            for (var i = _movingCasters.Count - 1; i >= 0; i--)
            {
                var r = _movingCasters[i];
                if (_frameNumber - _casterStates[r].Since < SettleFrames) continue;
                DrawStill(r);
                _movingCasters[i] = _movingCasters[^1];
                _movingCasters.RemoveAt(_movingCasters.Count - 1);
            }
            DrawGathered();
            EndShadowTarget();
            _stillKey = key;
            _stillDrawn = true;
            Native.CopyDepth(_stillFbo, _shadowFbo, 0, 0, _shadowSize, _shadowSize);
            if (_clock.On) _clock.Mark("shadow map still");
        }
        else
        {
            for (var i = 0; i < _movedOver.Count; i++)
            {
                var r = _movedOver[i];
                Native.CopyDepth(_stillFbo, _shadowFbo, r.X, r.Y, r.Width, r.Height);
            }
        }
        _movedOver.Clear();

        // The moving casters over the still depth, noting where, to be put back next frame.
        Rl.Raylib.BeginTextureMode(new Rl.RenderTexture2D { Id = _shadowFbo, Texture = new Rl.Texture2D { Width = _shadowSize, Height = _shadowSize } });
        Rl.Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
        BeginDepthDrawing(_shadowBox.Projection, _shadowBox.View);
        Rl.Rlgl.DisableBackfaceCulling();
        _casterBuffer.Begin(_depth, _depthMvp, _shadowBox.ViewProjection);
        for (var i = 0; i < _movingCasters.Count; i++)
        {
            var renderer = _movingCasters[i];
            if (DrawCaster(renderer) is { } box) _movedOver.Add(_shadowBox.TexelRect(box));
        }
        DrawGathered();
        EndShadowTarget();
        _movingCasters.Clear();
        _stillCasters.Clear();
        _shadowsDrawn = true;
    }

    /// <summary>Frames a renderer must keep still before it is drawn into the still depth.</summary>
    const int SettleFrames = 30;

    /// <summary>Renderers kept still that may wait as moving ones before the still depth is drawn again for them.</summary>
    const int SettledWaiting = 8;

    /// <summary>What the shadow pass knows of a renderer drawn on its own: its pose and mesh, since when, and whether it is in the still depth.</summary>
    struct CasterState
    {
        public uint Version;
        public Mesh Mesh;
        public int MeshVersion, Since, Seen;
        public int Still;  // the drawing of the still depth it is in (current: StillShadowDraws)
    }

    readonly Dictionary<MeshRenderer, CasterState> _casterStates = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> _movingCasters = [], _stillCasters = [];
    int _stillCount;

    /// <summary>
    /// Sorts this frame's casters outside the static batches into those in the still depth and those to draw
    /// each frame; true when the still depth is out of date (one of its renderers moved, changed or went) or
    /// enough have kept still to be worth drawing it again.
    /// </summary>
    bool SortCasters(RenderWorld world)
    {
        var stale = false;
        var inStill = 0;
        var settled = 0;
        var renderers = world.Renderers;
        if (_casterStates.Count > 2 * renderers.Count + 256)
        {
            foreach (var (r, s) in _casterStates)
                if (s.Seen != _frameNumber - 1) _casterStates.Remove(r);
        }
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // The ground only takes shadows: its own would be lost in its shading, at the price of filling the whole map.
            if (renderer.Batch is not null || !renderer.castShadows || renderer.IsGround || renderer.mesh is not { triangleCount: > 0 } mesh) continue;
            if (renderer.material is { transparent: true } or { unlit: true }) continue;
            var version = renderer.Transform.Version;
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_casterStates, renderer, out var known);
            if (!known || state.Version != version || state.Mesh != mesh || state.MeshVersion != mesh.Version)
            {
                if (known && state.Still == StillShadowDraws) stale = true;
                state = new CasterState { Version = version, Mesh = mesh, MeshVersion = mesh.Version, Since = _frameNumber, Still = -1 };
            }
            state.Seen = _frameNumber;
            if (state.Still == StillShadowDraws)
            {
                inStill++;
                _stillCasters.Add(renderer);
                continue;
            }
            if (_frameNumber - state.Since >= SettleFrames) settled++;
            _movingCasters.Add(renderer);
        }
        return stale || inStill != _stillCount || settled >= SettledWaiting;
    }

    void DrawStill(MeshRenderer renderer)
    {
        CollectionsMarshal.GetValueRefOrNullRef(_casterStates, renderer).Still = StillShadowDraws;
        _stillCount++;
        DrawCaster(renderer);
    }

    /// <summary>Draws the casters gathered since the last call, in one draw.</summary>
    void DrawGathered()
    {
        if (_clock.On && _casterBuffer.Triangles > 0) _clock.Drew(_casterBuffer.Triangles);
        _casterBuffer.Flush();
    }

    /// <summary>
    /// Gathers one renderer's triangles for the sun's view if the box holds it (a big one, cut into pieces,
    /// is drawn on its own at once); its world box, or null.
    /// </summary>
    Bounds? DrawCaster(MeshRenderer renderer)
    {
        var mesh = renderer.mesh!;
        var model = renderer.Transform.LocalToWorld;
        var box = mesh.bounds.Transformed(model);
        if (!Visible(box, Vector3.Zero, float.MaxValue)) return null;
        var scale = box.size.LengthSquared() / MathF.Max(1e-8f, mesh.bounds.size.LengthSquared());
        var transform = Matrix4x4.Transpose(model);
        var shape = renderer.MeshAt(_shadowBox.TexelsPerMetre * MathF.Sqrt(scale))!;
        if (_casterBuffer.Add(shape, model)) return box;
        var pieces = _meshes.Get(shape, out var boxes);
        for (var p = 0; p < pieces.Length; p++)
        {
            if (pieces.Length > 1 && !Visible(boxes[p].Transformed(model), Vector3.Zero, float.MaxValue)) continue;
            Rl.Raylib.DrawMesh(pieces[p], _depthMaterial, transform);
            if (_clock.On) _clock.Drew(pieces[p].TriangleCount);
        }
        return box;
    }

    /// <summary>Clears a shadow framebuffer's depth and sets up drawing into it from the sun.</summary>
    void BeginShadowTarget(uint fbo)
    {
        Rl.Raylib.BeginTextureMode(new Rl.RenderTexture2D { Id = fbo, Texture = new Rl.Texture2D { Width = _shadowSize, Height = _shadowSize } });
        Rl.Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
        Native.ClearDepth();
        BeginDepthDrawing(_shadowBox.Projection, _shadowBox.View);
        Rl.Rlgl.DisableBackfaceCulling();
    }

    static void EndShadowTarget()
    {
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.DisableDepthTest();
        Rl.Raylib.EndTextureMode();
    }

    /// <summary>What the still casters are now: each merged mesh and its version (a re-merge changes it).</summary>
    static ulong StillKey(IReadOnlyList<StaticCasters> casters)
    {
        var key = (ulong)casters.Count;
        for (var i = 0; i < casters.Count; i++)
        {
            var mesh = casters[i].Mesh;
            key = key * 1_000_003ul + (uint)RuntimeHelpers.GetHashCode(mesh);
            key = key * 1_000_003ul + (uint)mesh.Version;
        }
        return key;
    }
}
