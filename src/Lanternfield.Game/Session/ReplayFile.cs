/*
 * Turns a recorded session into one checksummed binary file and back again. Write encodes the body
 * first, because the header needs its length, then fills in the header, adds the checksum and puts
 * the finished bytes in place. Read only loads the bytes; Parse does the checking, from the
 * outside in: magic, version, length, checksum, header values, then entries and frames. Both
 * directions must keep the same field order, so a layout change means editing Write and Parse
 * together and raising Version.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Game.Session;

/// <summary>
/// The replay file, little-endian:
/// <code>
///  0  "LFRP"                 magic
///  4  u16 version (2: frames carry the gamepad and the window focus)
///  6  u16 switches           bit 0: developer keys on
///  8  u64 seed
/// 16  u32 frame count
/// 20  u32 body length        bytes from offset 32 to the checksum
/// 24  u64 fingerprint of the store after the last frame
/// 32  body: u32 entry count, entries (key, u8 type, value as text; strings length-prefixed UTF-8),
///     then the frames (<see cref="InputFrameCodec"/>)
///  …  u32 CRC-32 of every byte before it
/// </code>
/// </summary>
public static class ReplayFile
{
    public const ushort Version = 2;
    public const int HeaderSize = 32;
    /// <summary>
    /// A bit mask; Parse refuses a file with any other switch bit set, so a new switch needs that
    /// check widened.
    /// </summary>
    private const ushort DebugSwitch = 1;
    /// <summary>
    /// 5,184,000 frames, well inside int, so Parse can cast the unsigned frame count once it has
    /// passed this limit.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 60 * 24;   // a day at 60 frames per second
    private static ReadOnlySpan<byte> Magic => "LFRP"u8;

    public static void Write(string path, ReplayData replay)
    {
        var bodyStream = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for the length
        // and the copy below.
        using (var body = new BinaryWriter(bodyStream, Encoding.UTF8, leaveOpen: true))
        {
            body.Write(replay.StartStore.Count);
            // Key, type, value is the order in which ReadEntries takes them back.
            foreach (var e in replay.StartStore)
            {
                body.Write(e.Key);
                body.Write((byte)e.Type);
                body.Write(e.Value);
            }
            InputFrameCodec.Encode(replay.Frames, body);
        }

        int bodyLength = (int)bodyStream.Length;
        var bytes = new byte[HeaderSize + bodyLength + 4];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], replay.Debug ? DebugSwitch : (ushort)0);
        BinaryPrimitives.WriteUInt64LittleEndian(span[8..], replay.Seed);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], (uint)replay.Frames.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(span[20..], (uint)bodyLength);
        BinaryPrimitives.WriteUInt64LittleEndian(span[24..], replay.EndFingerprint);
        // GetBuffer hands out the stream's whole internal array, which can be longer than what was
        // written, hence the cut to bodyLength.
        bodyStream.GetBuffer().AsSpan(0, bodyLength).CopyTo(span[HeaderSize..]);
        // Must come last, since it covers the header and body already in place. With a 100-byte
        // body the array is 136 bytes and the sum of the first 132 goes into the last 4.
        BinaryPrimitives.WriteUInt32LittleEndian(span[^4..], Crc32.Compute(span[..^4]));

        // Written beside the target and moved over it, so a crash never leaves half a file under the name.
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The temporary file sits in the target's own folder, so the move is a rename there and
        // not a copy from another drive.
        string temp = full + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Reads and checks a whole file. Every problem is a <see cref="ReplayFormatException"/> with a one-line message.</summary>
    public static ReplayData Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"Replay {path} cannot be read: {OneLine(e.Message)}");
        }
        return Parse(bytes, path);
    }

    public static ReplayData Parse(ReadOnlySpan<byte> bytes, string name)
    {
        // Tested before the header size, so a short file of another kind is called no replay
        // instead of a truncated one. The length test comes first because slicing a shorter span
        // would throw.
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw Bad(name, "is not a Lanternfield replay");
        if (bytes.Length < HeaderSize + 4)
            throw Bad(name, $"is truncated ({bytes.Length} bytes, shorter than its header)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version < Version)
            throw Bad(name, $"has version {version}, from before the gamepad was recorded; this game plays version {Version}, record it again");
        if (version != Version)
            throw Bad(name, $"has version {version}; this game plays version {Version}");
        ushort switches = BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        ulong seed = BinaryPrimitives.ReadUInt64LittleEndian(bytes[8..]);
        uint frameCount = BinaryPrimitives.ReadUInt32LittleEndian(bytes[16..]);
        uint bodyLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[20..]);
        ulong endFingerprint = BinaryPrimitives.ReadUInt64LittleEndian(bytes[24..]);
        // Computed as long because a damaged length field can be close to 4,294,967,295, and
        // adding 36 to that would wrap in 32 bits.
        long expected = HeaderSize + (long)bodyLength + 4;
        if (bytes.Length < expected)
            throw Bad(name, $"is truncated ({bytes.Length} of {expected} bytes)");
        if (bytes.Length > expected)
            throw Bad(name, $"has {bytes.Length - expected} unexpected bytes after its end");
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]);
        if (Crc32.Compute(bytes[..^4]) != stored)
            throw Bad(name, "is damaged (checksum mismatch)");
        // The checksum has matched by now, so this catches values that were written that way.
        // Switches of 3, for example, leave 2 after masking and are refused.
        if (frameCount > MaxFrames || (switches & ~DebugSwitch) != 0)
            throw Bad(name, "is damaged (impossible header values)");

        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes[HeaderSize..^4].ToArray()), Encoding.UTF8);
            var entries = ReadEntries(reader);
            var frames = InputFrameCodec.Decode(reader, (int)frameCount);
            // The Bad exception derives straight from Exception, so the filter below lets it
            // through with its message unchanged.
            if (reader.BaseStream.Position != reader.BaseStream.Length)
                throw Bad(name, "is damaged (data left after the last frame)");
            for (int i = 0; i < frames.Length; i++)
            {
                var f = frames[i];
                // NaN fails every comparison and would slip past the range tests alone, so
                // finiteness is tested separately.
                if (!float.IsFinite(f.Dt) || f.Dt < 0 || f.Dt > 1 || f.ScreenWidth is < 1 or > 16384 || f.ScreenHeight is < 1 or > 16384
                    || !float.IsFinite(f.PadStick.X) || !float.IsFinite(f.PadStick.Y) || MathF.Abs(f.PadStick.X) > 1 || MathF.Abs(f.PadStick.Y) > 1)
                    throw Bad(name, $"is damaged (frame {i} holds impossible values)");
            }
            return new ReplayData(seed, (switches & DebugSwitch) != 0, entries, endFingerprint, frames);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or OverflowException or ArgumentException)
        {
            // Running out of bytes or meeting a malformed value while decoding ends up as the same
            // one-line exception as the checks above.
            throw Bad(name, "is damaged (" + OneLine(e.Message) + ")");
        }
    }

    private static List<PreferenceEntry> ReadEntries(BinaryReader reader)
    {
        int count = reader.ReadInt32();
        // An entry takes at least three bytes (two length prefixes and a type), so a count above
        // the body's byte length cannot be true. Checking first keeps a bad count from sizing the
        // list.
        if (count < 0 || count > reader.BaseStream.Length) throw new FormatException("impossible number of saved values");
        var entries = new List<PreferenceEntry>(count);
        for (int i = 0; i < count; i++)
        {
            string key = reader.ReadString();
            var type = (PreferenceType)reader.ReadByte();
            string value = reader.ReadString();
            // Uses the same number styles and culture as StoreFingerprint.Restore, so a number
            // accepted here also parses there. An unknown type byte is refused.
            bool ok = type switch
            {
                PreferenceType.Int => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
                PreferenceType.Float => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                PreferenceType.String => true,
                _ => false,
            };
            if (!ok) throw new FormatException($"saved value \"{key}\" does not fit its type");
            entries.Add(new PreferenceEntry(key, type, value));
        }
        return entries;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw and the compiler knows
    /// the path ends there. The text must read on from the name and carry no full stop.
    /// </summary>
    private static ReplayFormatException Bad(string name, string what) => new($"Replay {name} {what}.");

    /// <summary>
    /// Drops the closing full stop because the text is set inside a longer sentence.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim().TrimEnd('.');
}
