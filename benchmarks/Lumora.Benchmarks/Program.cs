using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Lumora.Benchmarks;

public static class Program
{
    /// <summary>
    /// Run with <c>dotnet run -c Release --project benchmarks/Lumora.Benchmarks -- --filter '*'</c>. The benchmarks run
    /// in this process, so they build with the repository's own settings and nothing else.
    /// </summary>
    public static void Main(string[] args)
    {
        var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
