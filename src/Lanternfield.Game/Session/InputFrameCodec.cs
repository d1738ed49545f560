/*
 * Turns a run of input frames into a compact byte stream and back, keeping each float bit for bit.
 * Encode compares a frame with the one before it and writes only what changed; Decode keeps one
 * running frame, overwrites the fields present and stores a copy per step. Both sides must test
 * the flags in the same order and with the same field widths, since nothing in the stream marks
 * where a field starts. The frame count is not written either, so the caller has to keep it and
 * pass it to Decode.
 */
namespace Lanternfield.Game.Session;

/// <summary>
/// Frames as changes from the frame before: one flag byte, then only the fields whose flag is set, so a
/// frame that repeats the last one costs a single byte. Rare changes (screen size, the pad, the focus)
/// sit behind one more flag byte.
/// </summary>
public static class InputFrameCodec
{
    private const byte DtFlag = 0x01;
    private const byte AxesFlag = 0x02;
    private const byte PointerFlag = 0x04;
    private const byte PointerBitsFlag = 0x08;
    private const byte KeysHeldFlag = 0x10;
    private const byte KeyEdgesFlag = 0x20;
    private const byte MoreFlag = 0x40;
    /// <summary>
    /// Carries its value in the flag itself, with no bytes behind it. With this one all eight bits
    /// of the first byte are taken.
    /// </summary>
    private const byte PauseFlag = 0x80;

    private const byte ScreenFlag = 0x01;
    private const byte StickFlag = 0x02;
    private const byte PadHeldFlag = 0x04;
    private const byte PadEdgesFlag = 0x08;
    private const byte StateFlag = 0x10;
    /// <summary>
    /// The five flags above or'ed together; a new flag must be added here too, or Decode rejects
    /// the frames that use it.
    /// </summary>
    private const byte KnownMore = 0x1F;

    /// <summary>
    /// Both states share one byte, written whole when either changes.
    /// </summary>
    private const byte PadConnectedBit = 1;
    private const byte UnfocusedBit = 2;

    public static void Encode(IReadOnlyList<InputFrame> frames, BinaryWriter w)
    {
        var last = default(InputFrame);
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            // The first frame writes every field except the edges whatever its values, 46 bytes
            // when it has no edges, so it never leans on the default frame.
            bool first = i == 0;
            byte flags = 0;
            // Compared by bits, so a NaN equals the same NaN and -0 differs from 0; a plain ==
            // would resend the first and lose the second.
            if (first || !InputFrame.BitEquals(f.Dt, last.Dt)) flags |= DtFlag;
            if (first || !InputFrame.BitEquals(f.Axes.X, last.Axes.X) || !InputFrame.BitEquals(f.Axes.Y, last.Axes.Y)) flags |= AxesFlag;
            if (first || !InputFrame.BitEquals(f.Pointer.X, last.Pointer.X) || !InputFrame.BitEquals(f.Pointer.Y, last.Pointer.Y)) flags |= PointerFlag;
            if (first || f.PointerBits != last.PointerBits) flags |= PointerBitsFlag;
            if (first || f.KeysHeld != last.KeysHeld) flags |= KeysHeldFlag;
            // Edges are compared with zero, not with the last frame, because a clear flag means no
            // edges. A key press costs 1 + 4 + 8 = 13 bytes if nothing else changes, and the quiet
            // frame after it 1 byte.
            if ((f.KeysDown | f.KeysUp) != 0) flags |= KeyEdgesFlag;
            byte more = 0;
            if (first || f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight) more |= ScreenFlag;
            if (first || !InputFrame.BitEquals(f.PadStick.X, last.PadStick.X) || !InputFrame.BitEquals(f.PadStick.Y, last.PadStick.Y)) more |= StickFlag;
            if (first || f.PadHeld != last.PadHeld) more |= PadHeldFlag;
            if ((f.PadDown | f.PadUp) != 0) more |= PadEdgesFlag;
            if (first || f.PadConnected != last.PadConnected || f.Unfocused != last.Unfocused) more |= StateFlag;
            if (more != 0) flags |= MoreFlag;
            if (f.PauseCycle) flags |= PauseFlag;

            w.Write(flags);
            if ((flags & DtFlag) != 0) w.Write(f.Dt);
            if ((flags & AxesFlag) != 0) { w.Write(f.Axes.X); w.Write(f.Axes.Y); }
            if ((flags & PointerFlag) != 0) { w.Write(f.Pointer.X); w.Write(f.Pointer.Y); }
            if ((flags & PointerBitsFlag) != 0) w.Write(f.PointerBits);
            if ((flags & KeysHeldFlag) != 0) w.Write(f.KeysHeld);
            if ((flags & KeyEdgesFlag) != 0) { w.Write(f.KeysDown); w.Write(f.KeysUp); }
            if (more != 0)
            {
                w.Write(more);
                if ((more & ScreenFlag) != 0) { w.Write(f.ScreenWidth); w.Write(f.ScreenHeight); }
                if ((more & StickFlag) != 0) { w.Write(f.PadStick.X); w.Write(f.PadStick.Y); }
                if ((more & PadHeldFlag) != 0) w.Write(f.PadHeld);
                if ((more & PadEdgesFlag) != 0) { w.Write(f.PadDown); w.Write(f.PadUp); }
                if ((more & StateFlag) != 0) w.Write((byte)((f.PadConnected ? PadConnectedBit : 0) | (f.Unfocused ? UnfocusedBit : 0)));
            }
            last = f;
        }
    }

    /// <summary>Reads <paramref name="count"/> frames; throws <see cref="EndOfStreamException"/> when they run out, <see cref="FormatException"/> on flags it does not know.</summary>
    public static InputFrame[] Decode(BinaryReader r, int count)
    {
        var frames = new InputFrame[count];
        // Carried from frame to frame, so a field whose flag is clear keeps its previous value.
        var f = default(InputFrame);
        for (int i = 0; i < count; i++)
        {
            byte flags = r.ReadByte();
            if ((flags & DtFlag) != 0) f.Dt = r.ReadSingle();
            if ((flags & AxesFlag) != 0) f.Axes = new(r.ReadSingle(), r.ReadSingle());
            if ((flags & PointerFlag) != 0) f.Pointer = new(r.ReadSingle(), r.ReadSingle());
            if ((flags & PointerBitsFlag) != 0) f.PointerBits = r.ReadByte();
            if ((flags & KeysHeldFlag) != 0) f.KeysHeld = r.ReadUInt32();
            // Edges last one frame: without the reset below, a press would repeat on each later
            // frame.
            if ((flags & KeyEdgesFlag) != 0) { f.KeysDown = r.ReadUInt32(); f.KeysUp = r.ReadUInt32(); }
            else f.KeysDown = f.KeysUp = 0;
            byte more = (flags & MoreFlag) != 0 ? r.ReadByte() : (byte)0;
            // Checked before the fields behind this byte are read, as an unknown flag could bring
            // bytes of unknown length and shift the rest of the stream.
            if ((more & ~KnownMore) != 0) throw new FormatException($"frame {i} has unknown flags");
            if ((more & ScreenFlag) != 0) { f.ScreenWidth = r.ReadInt32(); f.ScreenHeight = r.ReadInt32(); }
            if ((more & StickFlag) != 0) f.PadStick = new(r.ReadSingle(), r.ReadSingle());
            if ((more & PadHeldFlag) != 0) f.PadHeld = r.ReadUInt16();
            if ((more & PadEdgesFlag) != 0) { f.PadDown = r.ReadUInt16(); f.PadUp = r.ReadUInt16(); }
            else f.PadDown = f.PadUp = 0;
            if ((more & StateFlag) != 0)
            {
                byte state = r.ReadByte();
                f.PadConnected = (state & PadConnectedBit) != 0;
                f.Unfocused = (state & UnfocusedBit) != 0;
            }
            f.PauseCycle = (flags & PauseFlag) != 0;
            // InputFrame is a struct, so this stores a copy that later changes to f do not touch.
            frames[i] = f;
        }
        return frames;
    }
}
