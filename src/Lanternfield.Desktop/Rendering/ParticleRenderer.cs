using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Raylib_cs;

namespace Lanternfield.Desktop.Rendering;

/// <summary>
/// Draws every live particle as a soft round billboard facing the camera, in its colour and alpha.
/// All particles go into raylib's one immediate batch with one texture, so they cost a draw call or two.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private const int SpriteSize = 32;

    private readonly Texture2D _sprite;

    public ParticleRenderer()
    {
        var image = Raylib.GenImageGradientRadial(SpriteSize, SpriteSize, 0.35f, Color.White, new Color(255, 255, 255, 0));
        _sprite = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Particles drawn by the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Inside 3D mode with depth writes off; flushes its batch before returning.</summary>
    public void Draw(World world, Camera camera)
    {
        Drawn = 0;
        var systems = world.Particles;
        if (systems.ParticleCount == 0) return;

        var t = camera.Transform;
        var right = AxisConversion.Direction(t.Right);
        var up = AxisConversion.Direction(t.Up);

        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_sprite.Id);
        for (int s = 0; s < systems.Count; s++)
        {
            var particles = systems[s].Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = ColorConversion.ToRay(p.Color);
                if (c.A == 0) continue;
                float h = p.Size * 0.5f;
                var centre = AxisConversion.Point(p.Position);
                var r = right * h;
                var u = up * h;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(centre - r + u, 0, 0);
                Corner(centre - r - u, 0, 1);
                Corner(centre + r - u, 1, 1);
                Corner(centre + r + u, 1, 0);
                Rlgl.End();
                Drawn++;
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_sprite);
}
