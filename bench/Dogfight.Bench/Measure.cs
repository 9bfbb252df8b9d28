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

    /// <summary>
    /// Nanoseconds per call of a figure and of its baseline, timed in alternating batches of about 10 ms each (after a
    /// warm-up of both), so a machine whose load changes slows both alike: the medians of <paramref name="pairs"/> batches each.
    /// </summary>
    public static (double Figure, double Baseline) PairedNanosecondsPerCall(Action figure, Action baseline, int callsPerOperation = 1, int pairs = 41)
    {
        var figureBatch = BatchFor(figure, 10);
        var baselineBatch = BatchFor(baseline, 10);
        var figures = new double[pairs];
        var baselines = new double[pairs];
        var watch = new Stopwatch();
        for (var p = 0; p < pairs; p++)
        {
            watch.Restart();
            for (var i = 0; i < baselineBatch; i++)
            {
                baseline();
            }

            baselines[p] = watch.Elapsed.TotalNanoseconds / baselineBatch / callsPerOperation;
            watch.Restart();
            for (var i = 0; i < figureBatch; i++)
            {
                figure();
            }

            figures[p] = watch.Elapsed.TotalNanoseconds / figureBatch / callsPerOperation;
        }

        return (Median(figures), Median(baselines));
    }

    /// <summary>Runs <paramref name="operation"/> in doubling batches until one takes <paramref name="milliseconds"/>; that batch's size.</summary>
    private static int BatchFor(Action operation, double milliseconds)
    {
        var batch = 1;
        var watch = new Stopwatch();
        while (true)
        {
            watch.Restart();
            for (var i = 0; i < batch; i++)
            {
                operation();
            }

            if (watch.Elapsed.TotalMilliseconds >= milliseconds || batch >= 1 << 30)
            {
                return batch;
            }

            batch *= 2;
        }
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
