/*
 * Computes smooth noise by hashing the four corners of the cell around a point into gradients and
 * blending their contributions. The hash table is built once from its own fixed-seed generator, so
 * it takes no draws from the world's source, but changing SeededRandom's output would change the
 * pattern. The pattern repeats every 256 units on both axes.
 */
namespace Lanternfield.Engine.Randomness;

/// <summary>Two-dimensional gradient noise in [0, 1]; 0.5 at every integer lattice point.</summary>
public static class Noise
{
    private static readonly byte[] s_perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle so noise is the same on every run and machine.
        var p = new byte[512];
        var order = new byte[256];
        for (int i = 0; i < 256; i++) order[i] = (byte)i;
        var rng = new SeededRandom(0x5EED_F1E1D);
        for (int i = 255; i > 0; i--)
        {
            // The range includes i itself, so an entry may stay put; without that the shuffle
            // would be uneven.
            int j = rng.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        // Stored twice so lookups need no wrapping: the largest index is 255 + 255 + 1 = 511.
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    public static float Perlin(float x, float y)
    {
        // The mask also wraps negative cells: x = -0.5 floors to -1 and becomes 255.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = s_perm[s_perm[xi] + yi], ab = s_perm[s_perm[xi] + yi + 1];
        int ba = s_perm[s_perm[xi + 1] + yi], bb = s_perm[s_perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v);   // about [-1, 1]
        return Math.Clamp(0.5f + 0.5f * n, 0f, 1f);
    }

    /// <summary>
    /// The slope is 0 at both 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
