/*
 * Supplies game code with random numbers that a seed makes repeatable. SeededRandom derives every
 * value from NextUInt, which advances one shared state, so results depend on the order and number
 * of all earlier draws: one extra call shifts everything after it. Rand forwards to the current
 * world's source.
 */
using System.Numerics;

namespace Lanternfield.Engine.Randomness;

public interface IRandom
{
    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>A float in [0, 1].</summary>
    float Value { get; }

    Vector2 InsideUnitCircle();

    Guid NewUuidV4();
}

/// <summary>xoshiro128** seeded through splitmix64: the same seed gives the same game on every machine.</summary>
public sealed class SeededRandom : IRandom
{
    private uint _s0, _s1, _s2, _s3;

    public SeededRandom(ulong seed)
    {
        ulong x = seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        // An all-zero state would only ever produce zeros, since the update uses nothing but xors,
        // shifts and rotations.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        // Advances the caller's x too, so the four seeding calls return different words.
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        // The output is taken from the state before it is updated.
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    public int Range(int min, int maxExclusive)
    {
        // An empty range draws nothing, so the sequence does not advance.
        if (maxExclusive <= min) return min;
        // Widening to long first keeps the subtraction from overflowing: int.MinValue to
        // int.MaxValue spans 4294967295.
        ulong span = (ulong)((long)maxExclusive - min);
        // The high 32 bits of the product scale the draw into [0, span): with span 6, a draw of
        // 2147483648 gives 3.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>
    /// Keeps the top 24 bits, which a float holds exactly, and scales by the largest such value so
    /// that 1 can be reached.
    /// </summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    public Vector2 InsideUnitCircle()
    {
        // Points in the square's corners are drawn again, which keeps the spread even over the
        // disc. Each try costs two draws, so the number used varies.
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public Guid NewUuidV4()
    {
        Span<byte> bytes = stackalloc byte[16];
        for (int i = 0; i < 16; i += 4)
        {
            uint v = NextUInt();
            bytes[i] = (byte)v;
            bytes[i + 1] = (byte)(v >> 8);
            bytes[i + 2] = (byte)(v >> 16);
            bytes[i + 3] = (byte)(v >> 24);
        }
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);   // version 4 (little-endian field layout)
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);   // RFC 4122 variant
        return new Guid(bytes);
    }
}

/// <summary>The current world's random source.</summary>
public static class Rand
{
    /// <summary>
    /// Looked up on each call, so a change of current world takes effect at once.
    /// </summary>
    private static IRandom R => World.Current.Random;

    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);

    public static float Range(float min, float max) => R.Range(min, max);

    public static float Value => R.Value;

    public static Vector2 InsideUnitCircle() => R.InsideUnitCircle();

    public static Guid NewUuidV4() => R.NewUuidV4();
}
