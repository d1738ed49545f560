/*
 * Turns a PNG into one flat RGBA array, so tests can ask about single pixels or about the share of
 * an area that passes a test. Load hands the file's bytes to Decode, which walks the chunks,
 * collects the compressed data, inflates it and lets Unfilter restore the rows. Three-channel
 * images are widened to four channels on the way, so Pixel and Fraction need only one layout.
 * Chunk checksums are skipped, and InvalidDataException reports the formats this reader does not
 * handle.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lanternfield.Desktop.Tests;

/// <summary>A minimal PNG reader: 8-bit RGB or RGBA, not interlaced, filters 0–4.</summary>
public sealed class PngImage
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y) counted from the top-left corner.</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // Rows lie one after another, four bytes a pixel: at width 5, (2, 1) starts at byte (5 +
        // 2) * 4 = 28. Keep x below Width, since the index alone does not tell one row from the
        // next.
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>The share of the pixels in [x0, x1) × [y0, y1), every <paramref name="step"/>-th in each direction, that pass <paramref name="test"/>.</summary>
    public double Fraction(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test, int step = 1)
    {
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y += step)
            for (int x = x0; x < x1; x += step)
            {
                total++;
                if (test(Pixel(x, y))) hits++;
            }
        // The cast comes before the division, which would otherwise be done in integers. An empty
        // rectangle gives 0 / 0, which is NaN.
        return (double)hits / total;
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(s_signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (length < 0 || pos + 12 + length > data.Length) throw new InvalidDataException("Truncated chunk " + type);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colorType = body[9], interlace = body[12];
                if (depth != 8 || interlace != 0 || colorType is not (2 or 6))
                    throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}.");
                channels = colorType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Twelve bytes surround each body: length, type and checksum, four each. A 13-byte
            // IHDR at 8 puts the next chunk at 33.
            pos += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("No IHDR chunk.");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has a filter byte in front: a 5 by 5 RGB image inflates to (15 + 1) * 5 = 80
        // bytes. ReadExactly throws if the stream ends sooner.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        return new PngImage(width, height, Unfilter(raw, width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            // On the first row prev is negative; the y > 0 checks below keep it from being used.
            int src = y * (stride + 1) + 1, dst = y * stride, prev = dst - stride;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from bytes already restored, so rows must go top down and bytes
                // left to right. Those outside the image count as 0.
                int a = i >= channels ? pixels[dst + i - channels] : 0;
                int b = y > 0 ? pixels[prev + i] : 0;
                int c = i >= channels && y > 0 ? pixels[prev + i - channels] : 0;
                int x = raw[src + i];
                // Sums wrap at 256: 200 + 100 is stored as 44.
                pixels[dst + i] = filter switch
                {
                    0 => (byte)x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + ((a + b) >> 1)),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("Unknown filter " + filter),
                };
            }
        }
        if (channels == 4) return pixels;
        var rgba = new byte[width * height * 4];
        for (int p = 0, q = 0; p < pixels.Length; p += 3, q += 4)
        {
            rgba[q] = pixels[p];
            rgba[q + 1] = pixels[p + 1];
            rgba[q + 2] = pixels[p + 2];
            rgba[q + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
