using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;

namespace Pelmora.Bench;

/// <summary>The benchmarks' shared measuring: warm-up until stable, rounds, allocation per frame, the printed lines.</summary>
public static class Measure
{
    /// <summary>Runs batches of frames until two batches in a row have medians within 5% (and at least a second passed).</summary>
    public static void WarmUp(Action frame, int batch = 200)
    {
        var watch = Stopwatch.StartNew();
        var last = double.NaN;
        for (var i = 0; i < 50; i++)
        {
            var now = Median(Frames(frame, batch));
            if (watch.Elapsed.TotalSeconds >= 1 && Math.Abs(now - last) <= 0.05 * last) return;
            last = now;
        }
    }

    /// <summary>Milliseconds of each of <paramref name="count"/> frames.</summary>
    public static double[] Frames(Action frame, int count)
    {
        var samples = new double[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return samples;
    }

    /// <summary>Bytes allocated on this thread per frame, over <paramref name="frames"/> steady frames.</summary>
    public static double AllocatedPerFrame(Action frame, int frames = 1000)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary><c>name value=median min=… max=… rounds=N</c> over the medians of the rounds.</summary>
    public static void PrintValue(string name, IReadOnlyList<double> roundMedians, string format = "F4") =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} value={Median([.. roundMedians]).ToString(format, CultureInfo.InvariantCulture)} min={roundMedians.Min().ToString(format, CultureInfo.InvariantCulture)} max={roundMedians.Max().ToString(format, CultureInfo.InvariantCulture)} rounds={roundMedians.Count}"));

    public static void PrintValue(string name, double value, string format = "F1") =>
        Console.WriteLine($"{name} value={value.ToString(format, CultureInfo.InvariantCulture)}");

    public static void PrintRatio(string name, double ours, double reference, string extra = "") =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} ours={ours:F3} reference={reference:F3} ratio={ours / reference:F2}{extra}"));
}
