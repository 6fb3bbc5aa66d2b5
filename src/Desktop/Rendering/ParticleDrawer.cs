using System.Numerics;
using Raylib_cs;
using Sitework.Engine.Particles;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// Draws every emitter's particles after the world in one batch: soft puffs face the camera,
/// debris shows as small solid chips, tyre marks lie flat on the ground. They test depth but do
/// not write it, so they sit in the world without hiding each other.
/// </summary>
public sealed class ParticleDrawer : IDisposable
{
    private Texture2D puff;
    private Texture2D solid;

    public ParticleDrawer()
    {
        var soft = Raylib.GenImageGradientRadial(64, 64, 0.2f, Color.White, new Color(255, 255, 255, 0));
        puff = Raylib.LoadTextureFromImage(soft);
        Raylib.UnloadImage(soft);
        Raylib.SetTextureFilter(puff, TextureFilter.Bilinear);
        var white = Raylib.GenImageColor(4, 4, Color.White);
        solid = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    /// <summary>Particles drawn by the last call.</summary>
    public int LastCount { get; private set; }

    /// <summary>
    /// Draws through <paramref name="view"/>; <paramref name="light"/> tints the particles like the
    /// lit world around them. With <paramref name="recording"/>, every quad is also kept there for the replay.
    /// </summary>
    public void Draw(List<ParticleEmitter> emitters, in ViewMatrices view, in LightSetup light, RecordedParticles? recording = null)
    {
        LastCount = 0;
        if (emitters.Count == 0)
        {
            return;
        }

        Matrix4x4.Invert(view.View, out var toWorld);
        var right = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13);
        var up = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23);
        // Unlit particles would glow in the shade: take the sky's light and half the sun's.
        var tint = Vector3.Min(Vector3.One, light.SkyAmbient + (light.SunColor * 0.55f));
        SceneRenderer.BeginView(view);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (recording is not null)
        {
            recording.SoftTexture = puff.Id;
            recording.SolidTexture = solid.Id;
        }

        foreach (var pass in (ReadOnlySpan<bool>)[false, true])
        {
            Rlgl.SetTexture(pass ? solid.Id : puff.Id);
            var quads = recording is null ? null : (pass ? recording.Solid : recording.Soft);

            Rlgl.Begin(DrawMode.Quads);
            foreach (var emitter in emitters)
            {
                var look = emitter.Look;
                if (look.Solid != pass)
                {
                    continue;
                }

                float blend = emitter.DrawBlend;
                foreach (ref readonly var p in emitter.Particles)
                {
                    float t = p.T;
                    float size = Lerp(look.StartSize, look.EndSize, t) * 0.5f;
                    var c = look.StartColor;
                    var e = look.EndColor;
                    var color = new Color(
                        (byte)(Lerp(c.R, e.R, t) * tint.X),
                        (byte)(Lerp(c.G, e.G, t) * tint.Y),
                        (byte)(Lerp(c.B, e.B, t) * tint.Z),
                        (byte)Lerp(c.A, e.A, t));

                    Vector3 a, b;
                    if (look.Flat)
                    {
                        a = new Vector3(size, 0, 0);
                        b = new Vector3(0, 0, size);
                    }
                    else
                    {
                        // Each puff turns slowly about the view direction, so a cloud does not look stamped.
                        float turn = p.Spin * p.Age;
                        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
                        a = ((right * cos) + (up * sin)) * size;
                        b = ((up * cos) - (right * sin)) * size;
                    }

                    var at = Vector3.Lerp(p.StepStartPosition, p.Position, blend);
                    Quad(at, a, b, color);
                    quads?.Add(new RecordedQuad(at, a, b, color));
                    LastCount++;
                }
            }

            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }

        EndParticles();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(puff);
        Raylib.UnloadTexture(solid);
    }

    /// <summary>Draws recorded particles again the way <see cref="Draw"/> drew them (the benchmark's replay).</summary>
    public static void Replay(RecordedParticles recorded, in ViewMatrices view)
    {
        SceneRenderer.BeginView(view);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var pass in (ReadOnlySpan<bool>)[false, true])
        {
            Rlgl.SetTexture(pass ? recorded.SolidTexture : recorded.SoftTexture);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var q in pass ? recorded.Solid : recorded.Soft)
            {
                Quad(q.Center, q.A, q.B, q.Color);
            }

            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }

        EndParticles();
    }

    private static void EndParticles()
    {
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private static void Quad(Vector3 center, Vector3 a, Vector3 b, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(center - a - b, 0, 1);
        Corner(center + a - b, 1, 1);
        Corner(center + a + b, 1, 0);
        Corner(center - a + b, 0, 0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
