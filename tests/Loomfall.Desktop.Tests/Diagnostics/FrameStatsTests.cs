/*
 * Checks the percentile arithmetic of FrameStats and the figures in its text report.
 */
using Loomfall.Desktop.Diagnostics;

namespace Loomfall.Desktop.Tests.Diagnostics;

public sealed class FrameStatsTests
{
    [Theory]
    [InlineData(50, 50)]
    [InlineData(99, 99)]
    [InlineData(100, 100)]
    [InlineData(1, 1)]
    public void PercentilesAreNearestRank(double p, double expected)
    {
        // The values run down from 100 to 1, so a correct answer requires Percentile to order them
        // itself.
        double[] values = Enumerable.Range(1, 100).Select(i => (double)(101 - i)).ToArray();
        Assert.Equal(expected, FrameStats.Percentile(values, p));
    }

    [Fact]
    public void ReportNamesTheFigures()
    {
        var s = new FrameStats();
        s.Begin();
        s.Add(1, 16);
        s.Add(3, 17);
        string r = s.Report(2);
        Assert.Contains("frames: 2 (drawn 2)", r);
        // Nearest rank picks a measured value: the median of 1 and 3 is 1, not their mean of 2.
        Assert.Contains("p50=1.00 ms", r);
        Assert.Contains("max=3.00 ms", r);
        Assert.Contains("gc: gen0=", r);
        // An empty set gives 0 instead of failing.
        Assert.Equal(0, FrameStats.Percentile([], 50));
    }
}
