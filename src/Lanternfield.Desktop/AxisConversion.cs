using System.Numerics;

namespace Lanternfield.Desktop;

/// <summary>
/// The one place where the game's left-handed space (x right, y up, z forward) meets the renderer's
/// right-handed space: z is mirrored. Mirroring both sides of a matrix keeps its determinant, so
/// triangle winding and face culling stay correct.
/// </summary>
internal static class AxisConversion
{
    private static readonly Matrix4x4 s_flip = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 game) => new(game.X, game.Y, -game.Z);

    public static Vector3 Direction(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>A game model matrix (row vectors) as the renderer's matrix (its column-vector layout).</summary>
    public static Matrix4x4 Model(in Matrix4x4 game) => Matrix4x4.Transpose(s_flip * game * s_flip);

    /// <summary>The game model matrix mirrored on both sides, still in row vectors: the z row and column change sign.</summary>
    public static Matrix4x4 Mirror(in Matrix4x4 game)
    {
        var m = game;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }
}
