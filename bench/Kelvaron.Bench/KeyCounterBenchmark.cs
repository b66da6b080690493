using BenchmarkDotNet.Attributes;
using KV.ES;

namespace Kelvaron.Bench;

/// <summary>
/// What a resource bar reads every frame: the regenerated count of the four key counters, below the cap (the
/// fraction of the next key) and at the cap (the recovery time follows the clock).
/// </summary>
[MemoryDiagnoser]
public class KeyCounterBenchmark
{
    private readonly KeyData[] _counters = new KeyData[4];
    private long _now = 1_000_000;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < _counters.Length; i++)
        {
            var keys = new KeyData();
            keys.Configure(30, 360);
            keys.LastTimeRecovery = _now - 360 * 10 - 100;
            keys.AddKeys(i * 10);
            _counters[i] = keys;
        }
    }

    [Benchmark]
    public float FourCountersOneFrame()
    {
        _now++;
        var sum = 0f;
        foreach (var keys in _counters) sum += keys.CurrentKeys(_now, keys.MaxKey, keys.Interval);
        return sum;
    }
}
