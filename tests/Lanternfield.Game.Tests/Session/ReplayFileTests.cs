/*
 * Writes a sample recording to disk, reads it back, and checks which error a damaged file gives.
 * Sample builds the recording, Write stores it in the test's own folder, and Flip and Patch make
 * damaged copies of the bytes. The damage cases also fix the order of the reader's complaints: a
 * wrong version or length must be named as such, although it upsets the checksum too. Every
 * refusal is expected as a ReplayFormatException.
 */
using System.Buffers.Binary;
using System.Numerics;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Session;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so tests do not share this folder or the fixed
    /// file names in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfield-replayfile-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The fields change at different frames, for example the step time at 25 and the screen height
    /// at 40, so a reader that mixes up fields or frames is noticed. The keys show a full cycle:
    /// down at 11, held from 11 to 19, up at 20.
    /// </summary>
    private static ReplayData Sample()
    {
        var frames = new InputFrame[50];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i] = new InputFrame
            {
                Dt = i < 25 ? 1 / 60f : 0.021f,
                ScreenWidth = 1280,
                ScreenHeight = i < 40 ? 720 : 800,
                Axes = new Vector2(i % 7 == 0 ? 1 : 0, -0.5f),
                Pointer = new Vector2(i, 2 * i),
                PointerBits = (byte)(i == 3 ? InputFrame.PointerPressedBit | InputFrame.PointerReleasedBit : 0),
                KeysHeld = i is > 10 and < 20 ? 0b110u : 0,
                KeysDown = i == 11 ? 0b110u : 0,
                KeysUp = i == 20 ? 0b110u : 0,
                PauseCycle = i == 30,
                // A pad plugged in at frame 5 and out at 35, A held from 8 to 12, the stick tilted on the way.
                PadConnected = i is >= 5 and < 35,
                PadStick = i is >= 5 and < 35 ? new Vector2(0.25f * (i % 4), -0.9f) : Vector2.Zero,
                PadHeld = i is >= 8 and < 12 ? (ushort)(1 << (int)Engine.Input.PadButton.A) : (ushort)0,
                PadDown = i == 8 ? (ushort)(1 << (int)Engine.Input.PadButton.A) : (ushort)0,
                PadUp = i == 12 ? (ushort)(1 << (int)Engine.Input.PadButton.A) : (ushort)0,
                Unfocused = i is >= 42 and <= 45,
            };
        }
        // One entry of each stored type, with letters outside ASCII to test the text encoding.
        PreferenceEntry[] start =
        [
            new("coin", PreferenceType.Int, "40"),
            new("Torch1x", PreferenceType.Float, "-2.5"),
            new("SkinEquipped", PreferenceType.String, "blue \u00e9t\u00e9"),
        ];
        // The seed uses the upper 32 bits as well, so cutting it to an int would show.
        return new ReplayData(0xFEEDFACE_12345678UL, true, start, 0xABCDEF, frames);
    }

    private string Write(ReplayData replay)
    {
        string path = Path.Combine(_dir, "r.lfr");
        ReplayFile.Write(path, replay);
        return path;
    }

    [Fact]
    public void Everything_written_reads_back()
    {
        var sample = Sample();
        var back = ReplayFile.Read(Write(sample));

        Assert.Equal(sample.Seed, back.Seed);
        Assert.True(back.Debug);
        Assert.Equal(sample.EndFingerprint, back.EndFingerprint);
        Assert.Equal(sample.StartStore, back.StartStore);
        Assert.Equal(sample.Frames, back.Frames);
        // No temporary file may remain beside the finished one.
        Assert.False(File.Exists(Path.Combine(_dir, "r.lfr.tmp")));
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "is not a Lanternfield replay" },
        { "text", "is not a Lanternfield replay" },
        { "header only", "is truncated" },
        { "cut short", "is truncated" },
        { "last byte gone", "is truncated" },
        { "extra bytes", "unexpected bytes" },
        { "flipped bit", "checksum" },
        { "future version", "version 9" },
        { "version before the gamepad", "version 1, from before the gamepad was recorded" },
        { "frame count too high", "checksum" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_bad_file_gives_one_clear_line(string damage, string expected)
    {
        // Starts from a valid file, so each case differs from it by its one damage, apart from the
        // two that are not replays at all.
        byte[] good = File.ReadAllBytes(Write(Sample()));
        // The version sits at byte 4 and the frame count at byte 16. Raising the count from 50 to
        // 51 alters the header without mending the checksum, so the checksum is what complains.
        byte[] bad = damage switch
        {
            "empty" => [],
            "text" => "hello, this is not a replay"u8.ToArray(),
            "header only" => good[..ReplayFile.HeaderSize],
            "cut short" => good[..(good.Length / 2)],
            "last byte gone" => good[..^1],
            "extra bytes" => [.. good, 0, 0],
            "flipped bit" => Flip(good, ReplayFile.HeaderSize + 20),
            "future version" => Patch(good, 4, 9),
            "version before the gamepad" => Patch(good, 4, 1),
            "frame count too high" => Patch(good, 16, 51),
            _ => throw new ArgumentException(damage),
        };
        string path = Path.Combine(_dir, "bad.lfr");
        File.WriteAllBytes(path, bad);

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(path));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The message has to name the file and fit on one line, whatever the damage was.
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_consistent_file_whose_frames_do_not_add_up_is_refused()
    {
        // Header and checksum made right, but one frame claimed more than the body holds.
        byte[] good = File.ReadAllBytes(Write(Sample()));
        byte[] bad = Patch(good, 16, 51);
        // The checksum fills the last four bytes and covers all bytes before them. Computing it
        // anew lets the file past that check, so the frame count itself has to be found wrong.
        BinaryPrimitives.WriteUInt32LittleEndian(bad.AsSpan(bad.Length - 4), Crc32.Compute(bad.AsSpan(0, bad.Length - 4)));
        string path = Path.Combine(_dir, "bad.lfr");
        File.WriteAllBytes(path, bad);

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(path));
        Assert.Contains("is damaged", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_says_it_cannot_be_read()
    {
        // A caller sees the same exception type for a missing file as for a damaged one, not a
        // bare file error.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(Path.Combine(_dir, "none.lfr")));
        Assert.Contains("cannot be read", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pins the CRC-32 variant. With another one, writer and reader would still agree with each
    /// other, but existing replays would be refused.
    /// </summary>
    [Fact]
    public void Crc_matches_the_standard_check_value() =>
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));

    /// <summary>
    /// Turns over a single bit in a copy, leaving the caller's array as it was.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    /// <summary>
    /// Overwrites two bytes, low byte first, in a copy. Higher bytes of a wider field stay, which
    /// is enough for small values such as 51.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, ushort value)
    {
        var copy = (byte[])bytes.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(at), value);
        return copy;
    }
}
