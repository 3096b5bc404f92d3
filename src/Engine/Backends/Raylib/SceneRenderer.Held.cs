using System.Numerics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

// Held pictures: a camera with a redraw interval (the minimap) draws into a texture of its own, a margin wider
// than its viewport, every few frames; in between that picture is copied into the viewport, slid by the
// camera's move, so the ground keeps gliding under it at the full frame rate. The pictures due are drawn
// before the scene target is bound, and a viewport that has changed size shows nothing until its next drawing.
sealed unsafe partial class SceneRenderer
{
    sealed class Held
    {
        public readonly HeldView View = new();
        public Rl.RenderTexture2D Texture;
        public Vector2 Offset;
        public int UsedFrame;
    }

    readonly Dictionary<Camera, Held> _held = new(ReferenceEqualityComparer.Instance);
    readonly List<Camera> _heldGone = [];

    // Whether the camera being drawn wants the plain look.
    bool _plain;

    /// <summary>Draws again the pictures of held cameras that are due this frame, each into its own texture.</summary>
    void DrawHeldPictures(RenderWorld world, ReadOnlySpan<Camera> cameras, RenderSettings settings, QualityProfile quality, Vector3 lightDir, Vector3 sunColor)
    {
        for (var i = 0; i < cameras.Length; i++)
        {
            var camera = cameras[i];
            if (camera.redrawInterval <= 1 || !ViewportOf(camera, out _, out _, out var vw, out var vh)) continue;
            if (!_held.TryGetValue(camera, out var held)) _held[camera] = held = new Held();
            held.UsedFrame = _frameNumber;
            var view = held.View;
            if (!view.Due(camera, _frameNumber, vw, vh, out held.Offset)) continue;
            if (view.Fit(vw, vh) || held.Texture.Id == 0)
            {
                if (held.Texture.Id != 0) Rl.Raylib.UnloadRenderTexture(held.Texture);
                held.Texture = Rl.Raylib.LoadRenderTexture(view.Width, view.Height);
                Rl.Raylib.SetTextureFilter(held.Texture.Texture, Rl.TextureFilter.Point);
            }
            _cameraIndex = i;
            Rl.Raylib.BeginTextureMode(held.Texture);
            DrawView(world, camera, settings, quality, lightDir, sunColor, 0, 0, view.Width, view.Height, view.FieldOfViewFor(camera));
            Rl.Raylib.EndTextureMode();
            view.Took(camera, _frameNumber);
            held.Offset = Vector2.Zero;
        }
    }

    /// <summary>Copies the part of a held camera's picture now in view into its viewport (x, y from the top left).</summary>
    void ShowHeld(Camera camera, int vx, int vyTop, int vw, int vh)
    {
        if (!_held.TryGetValue(camera, out var held) || held.Texture.Id == 0 || held.View.ViewWidth != vw || held.View.ViewHeight != vh) return;
        var view = held.View;
        // The view's part of the picture, counted in the texture's rows from the bottom, as it was drawn.
        var source = new Rl.Rectangle(view.Margin + held.Offset.X, view.Margin + held.Offset.Y, vw, -vh);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.DisableColorBlend();
        Rl.Raylib.DrawTexturePro(held.Texture.Texture, source, new Rl.Rectangle(vx, vyTop, vw, vh), Vector2.Zero, 0f, new Rl.Color(255, 255, 255, 255));
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableColorBlend();
        if (_clock.On) _clock.Mark(PassNames[Math.Min(_cameraIndex, PassNames.Length - 1)][^1]);
    }

    /// <summary>Frees the pictures of cameras gone or not drawn for a while (a scene left behind).</summary>
    void PruneHeld()
    {
        if (_held.Count == 0 || _frameNumber % 120 != 0) return;
        foreach (var (camera, held) in _held)
            if (camera.IsDestroyed || _frameNumber - held.UsedFrame > 600) _heldGone.Add(camera);
        foreach (var camera in _heldGone)
        {
            if (_held.Remove(camera, out var held) && held.Texture.Id != 0) Rl.Raylib.UnloadRenderTexture(held.Texture);
        }
        _heldGone.Clear();
    }

    void UnloadHeld()
    {
        foreach (var held in _held.Values)
            if (held.Texture.Id != 0) Rl.Raylib.UnloadRenderTexture(held.Texture);
        _held.Clear();
    }

    /// <summary>Whether a mesh's bounds span fewer pixels on the picture than the camera draws.</summary>
    static bool TooSmall(in Bounds box, Vector3 eye, float pixelsPerMetre, float smallest) =>
        2f * box.extents.Length() * pixelsPerMetre < smallest * MathF.Max(0.1f, Vector3.Distance(box.center, eye));
}
