/*
 * Gives benchmarks one BenchmarkDotNet configuration and reduces a finished summary to two
 * figures. The memory diagnoser added in Config supplies the allocation count that Single reads.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Bench;

/// <summary>Shared BenchmarkDotNet settings: in-process (no child build), short runs, memory diagnoser on.</summary>
public static class BenchSupport
{
    public static IConfig Config(string[] args)
    {
        var job = Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance);
        // This replaces the whole job, so the toolchain is set again. A dry job runs each
        // benchmark once, too little for a usable timing.
        if (args.Contains("--quick")) job = Job.Dry.WithToolchain(InProcessEmitToolchain.Instance);
        return ManualConfig.CreateMinimumViable()
            .AddJob(job)
            .AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }

    public readonly record struct Figures(double Mean, long BytesPerOp);

    public static Figures Single(Summary summary, int index = 0)
    {
        var report = summary.Reports[index];
        // NaN and -1 mean not measured, which keeps a real 0 bytes distinct.
        var mean = report.ResultStatistics?.Mean ?? double.NaN;
        var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? -1;
        return new Figures(mean, bytes);
    }
}
