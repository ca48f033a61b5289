namespace WheelWorks.SoundGen;

/// <summary>Small additive synthesis helpers. Everything is a pure function of its arguments, so output is repeatable.</summary>
public static class Synth
{
    public const int Rate = 22050;

    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds <paramref name="length"/> samples of <paramref name="voice"/> (given time in seconds) at <paramref name="start"/>.
    /// With <paramref name="wrap"/> the buffer is a loop and tails past its end continue at its start.</summary>
    public static void Add(float[] buffer, int start, int length, Func<double, double> voice, bool wrap = false)
    {
        for (int i = 0; i < length; i++)
        {
            int at = start + i;
            if (at >= buffer.Length) { if (!wrap) break; at %= buffer.Length; }
            buffer[at] += (float)voice(i / (double)Rate);
        }
    }

    /// <summary>Linear attack, exponential decay with time constant <paramref name="tau"/>, held until <paramref name="hold"/>, then a linear release.</summary>
    public static double Envelope(double t, double attack, double tau, double hold, double release)
    {
        if (t < 0) return 0;
        double a = t < attack ? t / attack : Math.Exp(-(t - attack) / tau);
        if (t > hold) a *= Math.Max(0, 1 - (t - hold) / release);
        return a;
    }

    /// <summary>A soft plucked tone: a few sine harmonics, the higher ones dying sooner.</summary>
    public static Func<double, double> Pluck(double freq, double seconds, double tau, double amp, params double[] harmonics)
    {
        return t =>
        {
            double env = Envelope(t, 0.005, tau, seconds, 0.06);
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++)
                v += harmonics[h] * Math.Sin(2 * Math.PI * freq * (h + 1) * t) * Math.Exp(-t * h * 3);
            return amp * env * v;
        };
    }

    /// <summary>Deterministic white noise in [-1, 1].</summary>
    public sealed class Noise(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;
        public double Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return _s / (double)uint.MaxValue * 2 - 1;
        }
    }

    /// <summary>A state-variable band-pass filter, one sample at a time.</summary>
    public sealed class BandPass(double damping)
    {
        private double _low, _band;
        public double Step(double x, double centre)
        {
            double f = 2 * Math.Sin(Math.PI * Math.Min(centre, Rate / 6.0) / Rate);
            _low += f * _band;
            double high = x - _low - damping * _band;
            _band += f * high;
            return _band;
        }
    }

    /// <summary>Scales to the given peak, with short fades at both ends unless the clip loops.</summary>
    public static float[] Finish(float[] buffer, double peak, bool loop = false)
    {
        if (!loop)
        {
            int fadeIn = Math.Min(Samples(0.002), buffer.Length), fadeOut = Math.Min(Samples(0.012), buffer.Length);
            for (int i = 0; i < fadeIn; i++) buffer[i] *= i / (float)fadeIn;
            for (int i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= i / (float)fadeOut;
        }
        float max = 0;
        foreach (var v in buffer) max = Math.Max(max, Math.Abs(v));
        if (max > 0)
            for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)(buffer[i] / max * peak);
        return buffer;
    }
}
