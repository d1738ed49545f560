using System.Numerics;
using Raylib_cs;

namespace Lanternfield.Desktop.Rendering;

/// <summary>
/// The sun's depth map: a depth-only framebuffer the shadow casters are drawn into from the sun, over a
/// square that follows what the camera sees. The square moves in whole texels so shadow edges do not
/// crawl as the camera follows the player.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    // Deep enough for the trees behind the view to reach it.
    private const float Depth = 120f;

    private uint _fbo;
    private uint _depth;

    public ShadowMap(int size)
    {
        Size = size;
        _fbo = Rlgl.LoadFramebuffer();
        if (_fbo == 0) return;
        Rlgl.EnableFramebuffer(_fbo);
        _depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        // Outside the square everything is lit: clamp to the border instead of repeating the map.
        Rlgl.TextureParameters(_depth, 0x2802, 0x812F);   // wrap S: clamp to edge
        Rlgl.TextureParameters(_depth, 0x2803, 0x812F);   // wrap T
    }

    public int Size { get; }

    /// <summary>False when the driver gave no usable depth framebuffer; the renderer then keeps blob shadows.</summary>
    public bool Ready { get; }

    public uint Texture => _depth;

    /// <summary>From the renderer's world space to the map's clip space, in raylib's matrix order.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>
    /// Aims the map: a square of half-size <paramref name="radius"/> around <paramref name="centre"/>, seen
    /// along <paramref name="towardSun"/> (renderer space, pointing at the sun).
    /// </summary>
    public void Fit(Vector3 centre, float radius, Vector3 towardSun)
    {
        var back = Vector3.Normalize(towardSun);
        var up = MathF.Abs(back.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, back));
        var top = Vector3.Cross(back, right);
        float texel = 2f * radius / Size;
        float r = MathF.Round(Vector3.Dot(centre, right) / texel) * texel;
        float u = MathF.Round(Vector3.Dot(centre, top) / texel) * texel;
        float d = Vector3.Dot(centre, back);
        var snapped = right * r + top * u + back * d;
        var view = Raymath.MatrixLookAt(snapped + back * (Depth * 0.5f), snapped, top);
        var projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1f, Depth);
        ViewProjection = Raymath.MatrixMultiply(view, projection);
    }

    /// <summary>Starts drawing depth into the map; the caller enables its depth shader.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        // Depth is only written while the test is on, and raylib turns it on only inside its 3D mode.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        // Back faces only: the front faces' own depth would shade them with speckles.
        Rlgl.SetCullFace(0);   // front
    }

    public void End(int width, int height)
    {
        Rlgl.SetCullFace(1);   // back
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    public void Dispose()
    {
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        _depth = 0;
        _fbo = 0;
    }
}
