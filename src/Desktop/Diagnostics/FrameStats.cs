using System.Globalization;

namespace CityBus.Desktop;

/// <summary>Frame durations of a run, summarised as median and 95th percentile.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _ms = new();

    public int Count => _ms.Count;

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>The same figures for the frames after the first <paramref name="count"/> (the start-up: code being compiled, batches baked).</summary>
    public FrameStats After(int count)
    {
        var later = new FrameStats();
        for (var i = count; i < _ms.Count; i++) later.Add(_ms[i]);
        return later;
    }

    public string Summary(string what = "frames") => string.Create(CultureInfo.InvariantCulture,
        $"{what}: {Count}, median {Percentile(50):0.00} ms, p95 {Percentile(95):0.00} ms");
}
