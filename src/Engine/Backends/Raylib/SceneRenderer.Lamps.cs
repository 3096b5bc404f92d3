using System.Numerics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

// Lamp halos: at dusk and in rain, a soft additive glow over each lamp, facing the camera.
sealed unsafe partial class SceneRenderer
{
    /// <summary>Draws the halos of the lamps this camera sees, as strong as the scene's lamps are lit (inside the world shader).</summary>
    void DrawLampHalos(RenderWorld world, Camera camera, Vector3 eye, float drawDistance, float strength)
    {
        var lamps = world.Lamps;
        if (strength <= 0f || lamps.Count == 0) return;
        var t = camera.Transform;
        var right = t.Right;
        var up = t.Up;
        Rl.Raylib.BeginBlendMode(Rl.BlendMode.Additive);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.SetTexture(_puff.Id);
        for (var i = 0; i < lamps.Count; i++)
        {
            var lamp = lamps[i];
            if (!camera.Shows(lamp.SceneObject)) continue;
            var at = lamp.Transform.Position;
            var toEye = eye - at;
            var distance = toEye.Length();
            if (distance < 0.3f || distance > drawDistance) continue;
            toEye /= distance;
            // Full from in front, fading to nothing side on; a lamp seen from behind shows no glow.
            var facing = lamp.WorldFacing;
            var front = Vector3.Dot(facing, toEye);
            if (front <= 0.05f) continue;
            var glow = strength * MathF.Min(1f, (front - 0.05f) * 1.6f) * lamp.color.A;
            var c = lamp.color;
            Rl.Rlgl.Color4ub(Byte(c.R * glow), Byte(c.G * glow), Byte(c.B * glow), 255);
            // Just in front of the lens and a little towards the camera, so the body does not cut it.
            var centre = at + facing * 0.06f + toEye * MathF.Min(0.4f, 0.5f * lamp.size);
            var half = 0.5f * lamp.size;
            var rx = right * half;
            var uy = up * half;
            Quad(centre - rx - uy, centre + rx - uy, centre + rx + uy, centre - rx + uy);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        Rl.Raylib.EndBlendMode();
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
