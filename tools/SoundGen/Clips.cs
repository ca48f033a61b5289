/*
 * Builds the game's sounds as arrays of mono samples at Synth.Rate. Each public method makes a
 * buffer, mixes voices into it with Add and ends with Finish, which sets the peak level, so
 * amplitudes inside a clip matter only relative to each other. A voice is a function of the
 * seconds since its own start. Add calls it once per sample in rising time, and the voices that
 * keep noise or filter state depend on that order. Noise seeds are constants, so repeated calls
 * give the same samples.
 */
using static WheelWorks.SoundGen.Synth;

namespace WheelWorks.SoundGen;

public static class Clips
{
    /// <summary>
    /// A beat lasts 60 / 150 = 0.4 s, so a bar is 1.6 s and the whole tune 12.8 s.
    /// </summary>
    private const double Bpm = 150, Beat = 60 / Bpm;
    /// <summary>
    /// Roots, Chords and Melody each need one entry per bar; a shorter table would throw in Tune.
    /// </summary>
    private const int Bars = 8;

    // Bar chords: C G Am F C G F G; the last bar leads back to the first.
    private static readonly int[] Roots = [48, 43, 45, 41, 48, 43, 41, 43];
    /// <summary>
    /// Pad notes for each bar, all between 59 and 69, so the pad moves little from chord to chord.
    /// The last row is B D F; its G comes from the bass.
    /// </summary>
    private static readonly int[][] Chords =
    [
        [60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69],
        [60, 64, 67], [59, 62, 67], [60, 65, 69], [59, 62, 65],
    ];

    // Melody per bar as (midi note, beats); 0 is a rest. Each bar sums to four beats.
    private static readonly (int note, double beats)[][] Melody =
    [
        [(76, .5), (79, .5), (84, 1), (79, .5), (76, .5), (79, 1)],
        [(74, .5), (79, .5), (83, 1), (81, .5), (79, .5), (74, 1)],
        [(72, .5), (76, .5), (81, 1), (79, .5), (76, .5), (72, 1)],
        [(77, .5), (81, .5), (84, .5), (81, .5), (79, 1), (0, 1)],
        [(76, .5), (79, .5), (84, 1), (86, .5), (84, .5), (79, 1)],
        [(83, .5), (81, .5), (79, 1), (74, .5), (79, .5), (83, 1)],
        [(81, .5), (84, .5), (81, .5), (77, .5), (79, .5), (81, .5), (79, 1)],
        [(74, .5), (76, .5), (77, .5), (74, .5), (79, 1.5), (0, .5)],
    ];

    /// <summary>The looping background tune: melody over bass, a soft chord pad and light percussion.
    /// Notes that ring past the end continue at the start, so the loop has no seam.</summary>
    public static float[] Tune()
    {
        // At this tempo a beat is exactly 8820 samples and a bar 35280, so four beats fill a bar
        // with no rounding drift.
        int barLength = Samples(4 * Beat);
        var buf = new float[barLength * Bars];
        int beat = Samples(Beat);
        // One generator feeds all the snares and hats, so adding or moving a hit changes the noise
        // of those after it.
        var noise = new Noise(0x5EED);

        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * barLength;

            // Position in beats within the bar; rests advance it too.
            double at = 0;
            foreach (var (note, beats) in Melody[bar])
            {
                if (note != 0)
                {
                    // A note sounds for 90% of its slot, leaving a small gap: half a beat is 0.2
                    // s, held for 0.18 s. The extra 0.5 s below leaves room for the release.
                    double len = beats * Beat * 0.9;
                    Add(buf, barStart + Samples(at * Beat), Samples(len + 0.5), Pluck(Midi(note), len, 0.45, 0.24, 1, 0.35, 0.12), wrap: true);
                }
                at += beats;
            }

            // One note per beat: root, octave, fifth, octave. The first bar gives 48, 60, 55, 60.
            int[] bassLine = [Roots[bar], Roots[bar] + 12, Roots[bar] + 7, Roots[bar] + 12];
            for (int q = 0; q < 4; q++)
            {
                double f = Midi(bassLine[q]), len = Beat * 0.85;
                Add(buf, barStart + q * beat, Samples(len + 0.1), t =>
                {
                    double phase = f * t % 1.0;
                    // Triangle wave from the phase in cycles: 0 gives 1, 0.25 gives 0 and 0.5
                    // gives -1. It starts at its top, so the 4 ms attack is needed to avoid a
                    // click.
                    double tri = 4 * Math.Abs(phase - 0.5) - 1;
                    return 0.26 * Envelope(t, 0.004, 0.3, len, 0.05) * (0.7 * tri + 0.5 * Math.Sin(2 * Math.PI * f * t));
                }, wrap: true);
            }

            double barSeconds = 4 * Beat;
            foreach (var n in Chords[bar])
            {
                double f = Midi(n);
                Add(buf, barStart, Samples(barSeconds + 0.25), t =>
                {
                    // Fades in over 0.12 s and out over the 0.25 s after the bar, overlapping the
                    // next chord.
                    double env = Math.Min(1, t / 0.12) * (t > barSeconds ? Math.Max(0, 1 - (t - barSeconds) / 0.25) : 1);
                    // Two sines 0.3% above and below the note drift in and out of step, a slow
                    // swell of about 2.6 Hz at 440 Hz.
                    return 0.045 * env * (Math.Sin(2 * Math.PI * f * 1.003 * t) + Math.Sin(2 * Math.PI * f * 0.997 * t));
                }, wrap: true);
            }

            for (int q = 0; q < 4; q++)
            {
                int start = barStart + q * beat;
                // Kick on the first and third beats, snare on the second and fourth.
                if (q % 2 == 0) Add(buf, start, Samples(0.3), Kick, wrap: true);
                else Add(buf, start, Samples(0.2), Snare(noise), wrap: true);
                Add(buf, start, Samples(0.08), Hat(noise, 0.025), wrap: true);
                Add(buf, start + beat / 2, Samples(0.08), Hat(noise, 0.05), wrap: true);
            }
        }
        // The loop flag skips the end fades, which would leave a dip at the seam.
        return Finish(buf, 0.8, loop: true);
    }

    /// <summary>
    /// The phase is the integral of the pitch 50 + 90 * exp(-t / 0.03), so the fall is smooth;
    /// after 0.03 s it is about 83 Hz. Changing the pitch means changing this integral to match.
    /// </summary>
    private static double Kick(double t)
    {
        // Phase of a sine falling from 140 Hz to 50 Hz.
        double phase = 50 * t + 90 * 0.03 * (1 - Math.Exp(-t / 0.03));
        return 0.3 * Math.Exp(-t / 0.1) * Math.Min(1, t / 0.002) * Math.Sin(2 * Math.PI * phase);
    }

    /// <summary>
    /// Returns a new voice with its own last sample, to be used for one hit. Subtracting the
    /// previous noise value acts as a simple high-pass filter, and a 190 Hz sine adds body.
    /// </summary>
    private static Func<double, double> Snare(Noise noise)
    {
        double last = 0;
        return t =>
        {
            double n = noise.Next(), hp = n - last;
            last = n;
            return Math.Min(1, t / 0.002) * (0.07 * hp * Math.Exp(-t / 0.06) + 0.05 * Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t / 0.05));
        };
    }

    /// <summary>
    /// Uses the same high-pass difference as Snare, without the tone. By the end of its 0.08 s the
    /// decay is at exp(-4), about 2%.
    /// </summary>
    private static Func<double, double> Hat(Noise noise, double amp)
    {
        double last = 0;
        return t =>
        {
            double n = noise.Next(), hp = n - last;
            last = n;
            return amp * hp * Math.Exp(-t / 0.02);
        };
    }

    /// <summary>A soft, short button click.</summary>
    public static float[] Click()
    {
        var buf = new float[Samples(0.06)];
        var noise = new Noise(0xC11C);
        // The 520 Hz layer lasts longest, yet is below 1% at 0.06 s, so the short buffer cuts
        // nothing audible.
        Add(buf, 0, buf.Length, t =>
            0.6 * Math.Sin(2 * Math.PI * 1700 * t) * Math.Exp(-t / 0.006)
            + 0.4 * Math.Sin(2 * Math.PI * 520 * t) * Math.Exp(-t / 0.012)
            + 0.15 * noise.Next() * Math.Exp(-t / 0.002));
        return Finish(buf, 0.45);
    }

    /// <summary>A bright two-note coin pickup.</summary>
    public static float[] Coin()
    {
        var buf = new float[Samples(0.45)];
        double split = 0.07;
        // A sine with its third and fifth harmonics, at a third and a sixth of the strength.
        Func<double, double> bell(double f, double tau, double hold) => t =>
            Envelope(t, 0.002, tau, hold, 0.012) * (Math.Sin(2 * Math.PI * f * t) + Math.Sin(6 * Math.PI * f * t) / 3 + Math.Sin(10 * Math.PI * f * t) / 6);
        Add(buf, 0, Samples(split + 0.012), bell(Midi(83), 0.2, split));
        // Starts as the first note begins its 12 ms release, so the two cross over. The length
        // runs past the buffer, where Add stops, and the 1 s hold means that the note is still
        // decaying there.
        Add(buf, Samples(split), buf.Length, bell(Midi(88), 0.12, 1));
        return Finish(buf, 0.6);
    }

    /// <summary>A soft swipe: band-passed noise sweeping up and back down.</summary>
    public static float[] Whoosh()
    {
        double length = 0.45;
        var buf = new float[Samples(length)];
        var noise = new Noise(0x0005_E1FE);
        var filter = new BandPass(0.9);
        Add(buf, 0, buf.Length, t =>
        {
            double x = t / length;
            // The centre rises from 250 to 1450 Hz and returns. The power 0.8 puts the top at x =
            // 0.42, a little before the loudest point at 0.5.
            double centre = 250 + 1200 * Math.Sin(Math.PI * Math.Pow(x, 0.8));
            double env = Math.Pow(Math.Sin(Math.PI * x), 2);
            return env * filter.Step(noise.Next(), centre);
        });
        return Finish(buf, 0.5);
    }

    /// <summary>A short rising arpeggio, C E G C, the last note ringing.</summary>
    public static float[] LevelUp()
    {
        var buf = new float[Samples(1.0)];
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 0.09 s apart but last 0.2 s, so they overlap. The last would end at 1.03
            // s; the buffer stops it at 1 s and Finish fades the cut.
            bool last = i == notes.Length - 1;
            double len = last ? 0.7 : 0.2;
            Add(buf, Samples(0.09 * i), Samples(len + 0.06), Pluck(Midi(notes[i]), len, last ? 0.35 : 0.18, 1, 1, 0.4, 0.15, 0.05));
        }
        // A quiet high G joins the last note, which also starts at 3 * 0.09 = 0.27 s.
        Add(buf, Samples(0.27), Samples(0.6), Pluck(Midi(91), 0.5, 0.15, 0.25, 1));
        return Finish(buf, 0.6);
    }

    /// <summary>A round pop: a sine with a fast falling pitch.</summary>
    public static float[] Pop()
    {
        var buf = new float[Samples(0.14)];
        Add(buf, 0, buf.Length, t =>
        {
            // Integral of a pitch that falls from 900 Hz towards 180 Hz, built as in Kick.
            double phase = 180 * t + 720 * 0.018 * (1 - Math.Exp(-t / 0.018));
            return Math.Min(1, t / 0.001) * Math.Exp(-t / 0.035) * Math.Sin(2 * Math.PI * phase);
        });
        return Finish(buf, 0.65);
    }
}
