using System.Numerics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

// Lamp halos: at dusk and in rain, a soft additive glow over each lamp, facing the camera, and the pool of light a
// headlight throws on the ground ahead.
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
        // The pools of light the lamps throw on the ground ahead, laid over its bumps.
        for (var i = 0; i < lamps.Count; i++)
        {
            var lamp = lamps[i];
            if (lamp.reach <= 0f || !camera.Shows(lamp.SceneObject)) continue;
            var at = lamp.Transform.Position;
            var facing = lamp.WorldFacing;
            var flat = new Vector3(facing.X, 0f, facing.Z);
            if (flat.LengthSquared() < 0.25f || Vector3.DistanceSquared(at, eye) > drawDistance * drawDistance) continue;
            flat = Vector3.Normalize(flat);
            var side = new Vector3(-flat.Z, 0f, flat.X);
            var c = lamp.color;
            var glow = strength * 0.3f * c.A;
            Rl.Rlgl.Color4ub(Byte(c.R * glow), Byte(c.G * glow), Byte(c.B * glow), 255);
            // A 2×2 grid of quads from just ahead of the lamp to its reach, widening as it goes.
            for (var row = 0; row < 2; row++)
                for (var col = 0; col < 2; col++)
                {
                    Rl.Rlgl.TexCoord2f(col * 0.5f, row * 0.5f); PoolPoint(world, at, flat, side, lamp.reach, col * 0.5f, row * 0.5f);
                    Rl.Rlgl.TexCoord2f(col * 0.5f + 0.5f, row * 0.5f); PoolPoint(world, at, flat, side, lamp.reach, col * 0.5f + 0.5f, row * 0.5f);
                    Rl.Rlgl.TexCoord2f(col * 0.5f + 0.5f, row * 0.5f + 0.5f); PoolPoint(world, at, flat, side, lamp.reach, col * 0.5f + 0.5f, row * 0.5f + 0.5f);
                    Rl.Rlgl.TexCoord2f(col * 0.5f, row * 0.5f + 0.5f); PoolPoint(world, at, flat, side, lamp.reach, col * 0.5f, row * 0.5f + 0.5f);
                }
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        Rl.Raylib.EndBlendMode();
    }

    /// <summary>A point of a lamp's pool of light: u across (0 left, 1 right), v along (0 near, 1 at its reach), on the ground.</summary>
    static void PoolPoint(RenderWorld world, Vector3 lamp, Vector3 ahead, Vector3 side, float reach, float u, float v)
    {
        var along = 0.6f + v * reach;
        var half = 0.6f + 0.2f * along;
        var p = lamp + ahead * along + side * ((u - 0.5f) * 2f * half);
        // Just over the road (which lies a little above the terrain it is laid on).
        p.Y = (world.TryGroundHeight(p, out var y) ? y : lamp.Y - 0.6f) + 0.16f;
        Rl.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
