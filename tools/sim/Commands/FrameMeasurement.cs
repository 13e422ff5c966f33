using System.Diagnostics;

namespace Torvane.Sim;

/// <summary>
/// The time and the managed bytes of a run of frames, measured the same way by every headless bench that ticks a
/// warmed-up scene: the bytes counted on this thread, the time on a stopwatch around the frames alone.
/// </summary>
internal readonly record struct FrameMeasurement(int Frames, double MicrosecondsPerFrame, long Bytes)
{
    /// <summary>Runs <paramref name="frame"/> for frames 0 to <paramref name="frames"/> - 1 and measures them.</summary>
    public static FrameMeasurement Of(int frames, Action<int> frame)
    {
        var sw = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) frame(i);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new FrameMeasurement(frames, sw.Elapsed.TotalMilliseconds * 1000.0 / frames, bytes);
    }

    /// <summary>Prints the allocation line and returns the bench's exit code: 0 when the frames allocated nothing.</summary>
    public int ReportAllocation()
    {
        Console.WriteLine($"allocated: {Bytes} bytes over {Frames} frames ({(double)Bytes / Frames:0.#} B/frame)");
        return Bytes == 0 ? 0 : 1;
    }
}
