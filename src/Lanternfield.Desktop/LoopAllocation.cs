using System.Globalization;

namespace Lanternfield.Desktop;

/// <summary>
/// Counts what the frame loop's thread allocates, with the runtime's own counter: over the whole loop and
/// over its second half, the steady state. A --frames run prints both when it ends.
/// </summary>
internal sealed class LoopAllocation
{
    private readonly int? _frames;
    private readonly long _atStart = GC.GetAllocatedBytesForCurrentThread();
    private long _atHalf = -1;
    private int _halfFrame;

    public LoopAllocation(int? frames) => _frames = frames;

    /// <summary>Called before frame <paramref name="frame"/> (from 1) runs.</summary>
    public void BeforeFrame(int frame)
    {
        if (_frames is int n && frame == n / 2 + 1)
        {
            _atHalf = GC.GetAllocatedBytesForCurrentThread();
            _halfFrame = frame;
        }
    }

    /// <summary>One line for the end of a --frames run, after frame <paramref name="frames"/>.</summary>
    public string Report(int frames)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        double whole = frames > 0 ? (now - _atStart) / (double)frames : 0;
        int steady = frames - _halfFrame + 1;
        bool halved = _atHalf >= 0 && steady > 0;
        long secondBytes = halved ? now - _atHalf : now - _atStart;
        double second = halved ? secondBytes / (double)steady : whole;
        // The bytes too: a single small allocation rounds to 0 B/frame over thousands of frames.
        return string.Create(CultureInfo.InvariantCulture,
            $"Window loop: allocated {whole:0} B/frame over {frames} frames, {second:0.##} B/frame over the second half ({secondBytes} bytes)");
    }
}
