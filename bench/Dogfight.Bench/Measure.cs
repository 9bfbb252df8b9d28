using System.Diagnostics;

namespace Dogfight.Bench;

/// <summary>Small in-process measurements for table rows: time per call as the median of batches, bytes per call.</summary>
public static class Measure
{
    /// <summary>
    /// Nanoseconds per call of <paramref name="operation"/>, which does <paramref name="callsPerOperation"/> calls:
    /// a warm-up, then the median of <paramref name="batches"/> batches of about 20 ms each. Measure a figure and its
    /// baseline one after the other in the same run, so the ratio holds on a loaded machine.
    /// </summary>
    public static double NanosecondsPerCall(Action operation, int callsPerOperation = 1, int batches = 21)
    {
        var perBatch = 1;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < 20)
        {
            for (var i = 0; i < perBatch; i++)
            {
                operation();
            }

            perBatch *= 2;
        }

        var samples = new double[batches];
        for (var b = 0; b < batches; b++)
        {
            watch.Restart();
            for (var i = 0; i < perBatch; i++)
            {
                operation();
            }

            samples[b] = watch.Elapsed.TotalNanoseconds / perBatch / callsPerOperation;
        }

        return Median(samples);
    }

    /// <summary>Managed bytes one call of <paramref name="operation"/> allocates on this thread, over <paramref name="calls"/> calls after a warm-up.</summary>
    public static double BytesPerCall(Action operation, int calls = 10_000)
    {
        for (var i = 0; i < 100; i++)
        {
            operation();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < calls; i++)
        {
            operation();
        }

        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / calls;
    }

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The value below which <paramref name="fraction"/> of <paramref name="values"/> lie (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double fraction)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToArray();
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
