using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using System.Globalization;
using Perfolizer.Mathematics.OutlierDetection;

namespace Tessera.Bench;

/// <summary>
/// One measured iteration per frame, many frames in a row, nothing dropped as an outlier and no
/// collection forced between frames: the median and the slow tail (p95, p99, max) of real frame
/// times, as a player would feel them.
/// </summary>
internal class FrameTimesConfig : ManualConfig
{
    public FrameTimesConfig(int frames, int warmUpFrames)
    {
        AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(warmUpFrames)
            .WithIterationCount(frames)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithGcForce(false)
            .WithOutlierMode(OutlierMode.DontRemove)
            .WithId($"{frames} frames"));
        AddColumn(
            StatisticColumn.Median,
            StatisticColumn.P95,
            new P99Column(),
            StatisticColumn.Max);
        AddDiagnoser(MemoryDiagnoser.Default);
    }
}

/// <summary>One operation, once, with no collection forced and no allocation pass: a long run measured as it goes.</summary>
internal sealed class SoakConfig : ManualConfig
{
    public SoakConfig()
    {
        AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(0)
            .WithIterationCount(1)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithGcForce(false)
            .WithId("soak"));
    }
}

/// <summary>A minute of play at 60 frames a second, after ten more seconds of warm-up.</summary>
internal sealed class MinuteOfFramesConfig : FrameTimesConfig
{
    public MinuteOfFramesConfig()
        : base(3600, 600)
    {
    }
}

/// <summary>
/// A thousand frames (about 17 seconds of play) after fifteen seconds of warm-up: the crowd's code
/// paths are new after the field's own warm-up, and the runtime needs some hundred frames to
/// settle on its optimised code.
/// </summary>
internal sealed class ThousandFramesConfig : FrameTimesConfig
{
    public ThousandFramesConfig()
        : base(1000, 900)
    {
    }
}

/// <summary>The 99th percentile of the measured times, in milliseconds: the slow frames a player notices.</summary>
internal sealed class P99Column : IColumn
{
    public string Id => "P99";

    public string ColumnName => "P99 ms";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "99th percentile of the measured times, in milliseconds";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        return statistics == null
            ? "NA"
            : (statistics.Percentiles.Percentile(99) / 1e6).ToString("0.000", CultureInfo.InvariantCulture);
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
