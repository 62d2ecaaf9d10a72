/*
 * Sorts a copy of the frame times and picks the percentiles from it by rank, so each figure is a
 * time that was really measured.
 */
using System.Globalization;

namespace Campus.Ui.Raylib.Bench;

/// <summary>Percentiles of a series of frame times, in milliseconds.</summary>
public sealed record FrameStats(double P50, double P95, double P99, double Max, int Count)
{
    public static FrameStats Of(IReadOnlyList<double> milliseconds)
    {
        if (milliseconds.Count == 0)
        {
            // Without this an empty series would fail below, where the last element is read.
            return new FrameStats(0, 0, 0, 0, 0);
        }

        var sorted = milliseconds.Order().ToArray();
        return new FrameStats(At(sorted, 0.50), At(sorted, 0.95), At(sorted, 0.99), sorted[^1], sorted.Length);
    }

    /// <summary>
    /// Nearest rank, without interpolation: for 10 samples p50 is ceil(5) - 1 = index 4, and p95 is
    /// ceil(9.5) - 1 = index 9, the maximum.
    /// </summary>
    private static double At(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"p50 {P50,7:0.00}  p95 {P95,7:0.00}  p99 {P99,7:0.00}  max {Max,7:0.00} ms  ({Count} frames)");
}
