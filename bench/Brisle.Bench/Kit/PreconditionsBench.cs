/*
 * Compares the cost of passing checks chained with && (the baseline), the same kind of checks run
 * through a MultiPreconditions, and a collector given nothing but failing ones.
 */
using BenchmarkDotNet.Attributes;
using Welkor.Core.ErrorHandling;

namespace Brisle.Bench.Kit;

/// <summary>Passing checks sit at the start of nearly every kit call: they should cost nothing and allocate nothing.</summary>
[MemoryDiagnoser]
public class PreconditionsBench
{
    private readonly object value = new();
    private readonly string key = "key";

    [Benchmark(Baseline = true)]
    public bool PassingSingleChecks() =>
        Preconditions.False(false, "disposed") && Preconditions.NotNull(value, "value") && Preconditions.NotNullOrEmpty(key);

    [Benchmark]
    public bool PassingCollector()
    {
        var checks = new MultiPreconditions();
        checks.NotNull(value, "value");
        checks.NotNullOrEmpty(key, "key");
        checks.True(true, "flag");
        // BenchmarkDotNet consumes a returned value, so handing back the outcome keeps the JIT
        // from dropping the checks as dead code.
        return checks.IsSuccessful;
    }

    [Benchmark]
    public string SeventeenFailuresCollected()
    {
        var checks = new MultiPreconditions();
        for (int i = 0; i < 17; i++) checks.True(false, "flag");
        return checks.ErrorMessage;
    }
}
