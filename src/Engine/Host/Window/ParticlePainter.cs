/*
 * Sends live particles to rlgl as world-space quads. Draw takes the camera's right and up axes
 * once, then moves only each particle's position by its system's matrix, so a scaled system
 * spreads its particles without enlarging them.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Engine.Host;

/// <summary>Draws the live particles a camera sees as squares facing the camera, in the camera's matrices already set up.</summary>
internal static class ParticlePainter
{
    public static void Draw(Camera camera, IReadOnlyList<ParticleSystem> systems)
    {
        if (systems.Count == 0) return;
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (var system in systems)
        {
            var toWorld = system.ToWorld;
            foreach (var particle in system.LiveParticles)
                Quad(particle, Vector3.Transform(particle.Position, toWorld), right, up);
        }
        Rlgl.End();
        // Drawn now, while the camera's matrices that the caller loaded still apply; left in the
        // batch, the quads would take whatever matrices come later.
        Rlgl.DrawRenderBatchActive();
    }

    private static void Quad(in Particle particle, Vector3 position, Vector3 right, Vector3 up)
    {
        var half = particle.Size * 0.5f;
        var (sin, cos) = MathF.SinCos(particle.Rotation);
        // The camera's axes turned by the particle's rotation: at rotation 0 and size 2, x is
        // right and y is up, one unit long each.
        var x = (right * cos + up * sin) * half;
        var y = (up * cos - right * sin) * half;
        var color = GraphicVertices.ToRl(particle.Color);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(position - x - y);
        Vertex(position + x - y);
        Vertex(position + x + y);
        Vertex(position - x + y);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
