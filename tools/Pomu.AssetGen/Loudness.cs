namespace Pomu.AssetGen;

/// <summary>
/// Integrated loudness in LUFS after ITU-R BS.1770: K-weighting (a high shelf and a high pass), mean square over
/// 400 ms blocks every 100 ms, an absolute gate at -70 LUFS and a relative gate 10 LU below. A mono sound counts
/// as played on both speakers (+3 dB), as the game plays it; every sound is measured with half a second of
/// silence after it, as a one-shot sound is heard, so that even a short one fills a block.
/// </summary>
public static class Loudness
{
    /// <summary>Loudness of one or more channels of the same length.</summary>
    public static double Integrated(int rate, params float[][] channels)
    {
        int n = channels[0].Length;
        int block = (int)(0.4 * rate), hop = (int)(0.1 * rate);
        int len = n + rate / 2;
        // a mono sound plays on both speakers
        double channelWeight = channels.Length == 1 ? 2 : 1;
        var power = new double[len];
        foreach (var ch in channels)
        {
            var k = KWeight(ch, len, rate);
            for (int i = 0; i < len; i++) power[i] += k[i] * k[i] * channelWeight;
        }
        // running sums for the blocks
        var sum = new double[len + 1];
        for (int i = 0; i < len; i++) sum[i + 1] = sum[i] + power[i];
        var blocks = new List<double>();
        for (int start = 0; start + block <= len; start += hop)
            blocks.Add((sum[start + block] - sum[start]) / block);
        static double Lufs(double ms) => -0.691 + 10 * Math.Log10(Math.Max(ms, 1e-20));
        var gated = blocks.Where(z => Lufs(z) > -70).ToList();
        if (gated.Count == 0) return -70;
        double relative = Lufs(gated.Average()) - 10;
        var kept = gated.Where(z => Lufs(z) > relative).ToList();
        return Lufs(kept.Average());
    }

    /// <summary>The K-weighting filters, their coefficients worked out for the sample rate.</summary>
    static double[] KWeight(float[] x, int len, int rate)
    {
        var y = new double[len];
        for (int i = 0; i < len; i++) y[i] = i < x.Length ? x[i] : 0;
        // stage 1: high shelf, +4 dB above about 1.7 kHz
        {
            double f0 = 1681.974450955533, g = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate);
            double vh = Math.Pow(10, g / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            Biquad(y, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
        // stage 2: high pass at about 38 Hz
        {
            double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / rate);
            double a0 = 1 + k / q + k * k;
            Biquad(y, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
        return y;
    }

    static void Biquad(double[] y, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double x0 = y[i];
            double o = b0 * x0 + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x0; y2 = y1; y1 = o;
            y[i] = o;
        }
    }
}
