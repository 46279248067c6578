namespace CityBus.Desktop;

/// <summary>
/// Loudness of mono samples at 48 kHz as ITU-R BS.1770 measures it: K-weighted (a high shelf for the head
/// and a high-pass for the low end), mean square over 400 ms blocks overlapping by three quarters, gated
/// at -70 LUFS and then 10 LU under the first figure. A mono signal is counted as one front channel.
/// </summary>
internal static class Loudness
{
    /// <summary>What quiet stands for: the loudness of silence, below any gate.</summary>
    public const double Silence = -120;

    /// <summary>The integrated loudness in LUFS (<see cref="Silence"/> when nothing passes the gates).</summary>
    public static double Integrated(ReadOnlySpan<float> samples)
    {
        var blocks = Blocks(samples, 0.4, 0.1);
        var loud = blocks.Where(p => Lufs(p) > -70).ToList();
        if (loud.Count == 0) return Silence;
        var gate = Lufs(loud.Average()) - 10;
        var kept = loud.Where(p => Lufs(p) > gate).ToList();
        return kept.Count == 0 ? Silence : Lufs(kept.Average());
    }

    /// <summary>Short-term loudness (3 s windows, one a second), in LUFS.</summary>
    public static double[] ShortTerm(ReadOnlySpan<float> samples) => Blocks(samples, 3, 1).Select(Lufs).ToArray();

    /// <summary>The loudness range in LU: the spread of the short-term figures from the 10th to the 95th percentile, gated as the standard's range is.</summary>
    public static double Range(ReadOnlySpan<float> samples)
    {
        var st = Blocks(samples, 3, 1).Where(p => Lufs(p) > -70).ToList();
        if (st.Count < 2) return 0;
        var gate = Lufs(st.Average()) - 20;
        var kept = st.Select(Lufs).Where(l => l > gate).OrderBy(l => l).ToArray();
        if (kept.Length < 2) return 0;
        double At(double q) => kept[(int)Math.Round(q * (kept.Length - 1))];
        return At(0.95) - At(0.1);
    }

    /// <summary>The loudest sample, in dBFS.</summary>
    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak <= 0 ? Silence : 20 * Math.Log10(peak);
    }

    private static double Lufs(double meanSquare) => meanSquare <= 0 ? Silence : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>Mean square of the K-weighted signal over blocks of the given length, one each step.</summary>
    private static List<double> Blocks(ReadOnlySpan<float> samples, double seconds, double step)
    {
        var weighted = KWeighted(samples);
        var length = (int)(seconds * Mixer.Rate);
        var hop = (int)(step * Mixer.Rate);
        var blocks = new List<double>();
        for (var start = 0; start + length <= weighted.Length; start += hop)
        {
            double sum = 0;
            for (var i = start; i < start + length; i++) sum += weighted[i] * weighted[i];
            blocks.Add(sum / length);
        }
        return blocks;
    }

    private static double[] KWeighted(ReadOnlySpan<float> samples)
    {
        // The two stages' coefficients at 48 kHz, as the standard gives them.
        var shelf = new Stage(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
        var highPass = new Stage(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
        var output = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++) output[i] = highPass.Next(shelf.Next(samples[i]));
        return output;
    }

    private sealed class Stage(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            var y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
