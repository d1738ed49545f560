namespace Lanternfield.Game.Session;

/// <summary>
/// Frames as changes from the frame before: one flag byte, then only the fields whose flag is set, so a
/// frame that repeats the last one costs a single byte.
/// </summary>
public static class InputFrameCodec
{
    private const byte DtFlag = 0x01;
    private const byte AxesFlag = 0x02;
    private const byte PointerFlag = 0x04;
    private const byte PointerBitsFlag = 0x08;
    private const byte KeysHeldFlag = 0x10;
    private const byte KeyEdgesFlag = 0x20;
    private const byte ScreenFlag = 0x40;
    private const byte PauseFlag = 0x80;

    public static void Encode(IReadOnlyList<InputFrame> frames, BinaryWriter w)
    {
        var last = default(InputFrame);
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            bool first = i == 0;
            byte flags = 0;
            if (first || !InputFrame.BitEquals(f.Dt, last.Dt)) flags |= DtFlag;
            if (first || !InputFrame.BitEquals(f.Axes.X, last.Axes.X) || !InputFrame.BitEquals(f.Axes.Y, last.Axes.Y)) flags |= AxesFlag;
            if (first || !InputFrame.BitEquals(f.Pointer.X, last.Pointer.X) || !InputFrame.BitEquals(f.Pointer.Y, last.Pointer.Y)) flags |= PointerFlag;
            if (first || f.PointerBits != last.PointerBits) flags |= PointerBitsFlag;
            if (first || f.KeysHeld != last.KeysHeld) flags |= KeysHeldFlag;
            if ((f.KeysDown | f.KeysUp) != 0) flags |= KeyEdgesFlag;
            if (first || f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight) flags |= ScreenFlag;
            if (f.PauseCycle) flags |= PauseFlag;

            w.Write(flags);
            if ((flags & DtFlag) != 0) w.Write(f.Dt);
            if ((flags & AxesFlag) != 0) { w.Write(f.Axes.X); w.Write(f.Axes.Y); }
            if ((flags & PointerFlag) != 0) { w.Write(f.Pointer.X); w.Write(f.Pointer.Y); }
            if ((flags & PointerBitsFlag) != 0) w.Write(f.PointerBits);
            if ((flags & KeysHeldFlag) != 0) w.Write(f.KeysHeld);
            if ((flags & KeyEdgesFlag) != 0) { w.Write(f.KeysDown); w.Write(f.KeysUp); }
            if ((flags & ScreenFlag) != 0) { w.Write(f.ScreenWidth); w.Write(f.ScreenHeight); }
            last = f;
        }
    }

    /// <summary>Reads <paramref name="count"/> frames; throws <see cref="EndOfStreamException"/> when they run out.</summary>
    public static InputFrame[] Decode(BinaryReader r, int count)
    {
        var frames = new InputFrame[count];
        var f = default(InputFrame);
        for (int i = 0; i < count; i++)
        {
            byte flags = r.ReadByte();
            if ((flags & DtFlag) != 0) f.Dt = r.ReadSingle();
            if ((flags & AxesFlag) != 0) f.Axes = new(r.ReadSingle(), r.ReadSingle());
            if ((flags & PointerFlag) != 0) f.Pointer = new(r.ReadSingle(), r.ReadSingle());
            if ((flags & PointerBitsFlag) != 0) f.PointerBits = r.ReadByte();
            if ((flags & KeysHeldFlag) != 0) f.KeysHeld = r.ReadUInt32();
            if ((flags & KeyEdgesFlag) != 0) { f.KeysDown = r.ReadUInt32(); f.KeysUp = r.ReadUInt32(); }
            else f.KeysDown = f.KeysUp = 0;
            if ((flags & ScreenFlag) != 0) { f.ScreenWidth = r.ReadInt32(); f.ScreenHeight = r.ReadInt32(); }
            f.PauseCycle = (flags & PauseFlag) != 0;
            frames[i] = f;
        }
        return frames;
    }
}
