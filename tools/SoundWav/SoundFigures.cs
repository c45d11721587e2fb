namespace SoundWav;

/// <summary>
/// What a sound measures, mono samples at a rate: its length, its peak, its loudness and the band
/// that holds most of its energy.
/// </summary>
public sealed class SoundFigures
{
    /// <summary>Window of the spectrum, in samples.</summary>
    const int SpectrumWindow = 4096;
    /// <summary>Loudness is the loudest 400 ms, as EBU R 128's momentary loudness, taken every 10 ms.</summary>
    const double LoudnessWindow = 0.4, LoudnessStep = 0.01;
    /// <summary>Small speakers give little below this.</summary>
    public const double SmallSpeakerHz = 250;

    public double Seconds;
    /// <summary>The loudest sample, in dB of full scale.</summary>
    public double PeakDb;
    /// <summary>The loudest 400 ms, K-weighted (ITU-R BS.1770), in LUFS.</summary>
    public double Loudness;
    /// <summary>The band from the frequency under which 10 % of the energy lies to the one under which 90 % does.</summary>
    public double BandLowHz, BandHighHz;
    /// <summary>The share of the energy above <see cref="SmallSpeakerHz"/>, in dB (0: all of it).</summary>
    public double AboveSmallSpeakerDb;
    /// <summary>The share of the energy above 1 kHz, from 0 to 1.</summary>
    public double ShareAbove1k;

    public static SoundFigures Of(ReadOnlySpan<float> samples, int rate)
    {
        if (samples.IsEmpty) throw new ArgumentException("There are no samples to measure.", nameof(samples));
        float peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        var power = PowerSpectrum(samples);
        double binHz = rate / (double)SpectrumWindow;
        double total = power.Sum(), above = 0, above1k = 0, running = 0;
        double low = 0, high = 0;
        for (int k = 0; k < power.Length; k++)
        {
            double hz = k * binHz;
            if (hz > SmallSpeakerHz) above += power[k];
            if (hz > 1000) above1k += power[k];
            double before = running;
            running += power[k];
            if (before < 0.1 * total && running >= 0.1 * total) low = hz;
            if (before < 0.9 * total && running >= 0.9 * total) high = hz;
        }
        return new SoundFigures
        {
            Seconds = samples.Length / (double)rate,
            PeakDb = Db(peak),
            Loudness = MomentaryMax(samples, rate),
            BandLowHz = low,
            BandHighHz = high,
            AboveSmallSpeakerDb = 10 * Math.Log10(above / total),
            ShareAbove1k = above1k / total,
        };
    }

    public static double Db(double amplitude) => 20 * Math.Log10(amplitude);

    // The mean of Hann-windowed spectra, half-overlapping, of the sound padded with silence.
    static double[] PowerSpectrum(ReadOnlySpan<float> samples)
    {
        var sum = new double[SpectrumWindow / 2 + 1];
        var re = new double[SpectrumWindow];
        var im = new double[SpectrumWindow];
        for (int start = 0; start < samples.Length; start += SpectrumWindow / 2)
        {
            for (int i = 0; i < SpectrumWindow; i++)
            {
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / SpectrumWindow);
                re[i] = start + i < samples.Length ? samples[start + i] * hann : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 0; k < sum.Length; k++) sum[k] += re[k] * re[k] + im[k] * im[k];
        }
        return sum;
    }

    // In place, radix 2; the length is a power of two.
    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int size = 2; size <= n; size <<= 1)
        {
            double angle = -2 * Math.PI / size;
            for (int i = 0; i < n; i += size)
                for (int k = 0; k < size / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = i + k, b = i + k + size / 2;
                    double tr = re[b] * wr - im[b] * wi, ti = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
        }
    }

    // The K-weighting of ITU-R BS.1770 (a high shelf, then a high-pass), for any sample rate, then
    // the loudest 400 ms window; a sound shorter than the window is measured with silence after it.
    static double MomentaryMax(ReadOnlySpan<float> samples, int rate)
    {
        var shelf = Shelf(rate);
        var highPass = HighPass(rate);
        int window = (int)(LoudnessWindow * rate), step = (int)(LoudnessStep * rate);
        var squares = new double[Math.Max(samples.Length, window)];
        for (int i = 0; i < samples.Length; i++)
        {
            double y = highPass.Next(shelf.Next(samples[i]));
            squares[i] = y * y;
        }
        double best = 0;
        for (int start = 0; start + window <= squares.Length; start += step)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += squares[i];
            best = Math.Max(best, sum / window);
        }
        return -0.691 + 10 * Math.Log10(best);
    }

    static Biquad Shelf(int rate)
    {
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    static Biquad HighPass(int rate)
    {
        double k = Math.Tan(Math.PI * 38.13547087602444 / rate), q = 0.5003270373238773;
        double a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            (x2, x1, y2, y1) = (x1, x, y1, y);
            return y;
        }
    }
}
