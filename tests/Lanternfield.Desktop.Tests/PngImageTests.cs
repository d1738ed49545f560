/*
 * Checks the PNG reader against images built in memory. Encode filters known pixels, compresses
 * them and wraps them in chunks through Chunk; PngImage.Decode must then give the same pixels
 * back. The refusal test starts from the same encoder and spoils one header byte.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lanternfield.Desktop.Tests;

public sealed class PngImageTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void Decodes_every_row_filter(int colorType)
    {
        int channels = colorType == 6 ? 4 : 3;
        const int width = 5, height = 5;
        var pixels = new byte[width * height * channels];
        // The pattern wraps at 256, so neighbouring bytes differ and predictions vary: index 6
        // gives 222, index 7 gives 259 + 11 = 270, stored as 14.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 + (i / 7) * 11);

        var image = PngImage.Decode(Encode(pixels, width, height, colorType));

        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * channels;
                var p = image.Pixel(x, y);
                Assert.Equal((pixels[i], pixels[i + 1], pixels[i + 2]), (p.R, p.G, p.B));
                // RGB input carries no alpha, so the reader has to report it as 255.
                Assert.Equal(channels == 4 ? pixels[i + 3] : (byte)255, p.A);
            }
    }

    [Fact]
    public void Refuses_what_it_cannot_read()
    {
        Assert.Throws<InvalidDataException>(() => PngImage.Decode([1, 2, 3]));
        // A valid 2 by 2 RGB image, so the byte changed next is the only reason for refusal. Its
        // offset is signature 8, chunk length and type 8, width and height 8.
        var png = Encode(new byte[4 * 3], 2, 2, 2);
        png[8 + 8 + 8] = 16;   // IHDR bit depth
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(png));
    }

    /// <summary>Writes row y with filter y % 5, so one small image exercises all five.</summary>
    private static byte[] Encode(byte[] pixels, int width, int height, int colorType)
    {
        int channels = colorType == 6 ? 4 : 3, stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int filter = y % 5;
            raw[y * (stride + 1)] = (byte)filter;
            for (int i = 0; i < stride; i++)
            {
                int x = pixels[y * stride + i];
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                // Stores the difference from the prediction, wrapped to a byte; the reader adds
                // the same prediction back. Predictions use the unfiltered pixels, which is what
                // the reader has restored by then.
                raw[y * (stride + 1) + 1 + i] = (byte)(x - predicted);
            }
        }
        using var compressed = new MemoryStream();
        // Disposing the compressor writes the end of the stream, so it must close before ToArray
        // below; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8. The bytes after the colour type stay 0, which includes the interlace flag
        // the reader insists on.
        ihdr[8] = 8;
        ihdr[9] = (byte)colorType;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]);   // the reader does not check CRCs
    }

    /// <summary>
    /// Must break ties in the same order as the reader's private method, or rows with filter 4 come
    /// back wrong.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
