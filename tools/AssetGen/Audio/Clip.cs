namespace Durak.AssetGen.Audio;

/// <summary>A mono sample buffer with the few synthesis moves the sound set needs.</summary>
public sealed class Clip(double seconds)
{
    public float[] Samples { get; } = new float[(int)(seconds * Wav.RATE)];

    public static int At(double seconds) => (int)(seconds * Wav.RATE);

    /// <summary>A card flick: a band-passed noise burst with a fast attack and a short decay, plus an optional thump.</summary>
    public void Flick(Rng rng, double start, double gain = 1, double centre = 3200, double decay = 0.014, double thump = 0.25)
    {
        var filter = Biquad.BandPass(centre, 0.9);
        var low = Biquad.LowPass(9000);
        var from = At(start);
        var length = At(decay * 7);
        for (var i = 0; i < length && from + i < Samples.Length; i++)
        {
            var t = i / (double)Wav.RATE;
            var env = Math.Min(1, t / 0.0015) * Math.Exp(-t / decay);
            var noise = (float)(rng.NextDouble() * 2 - 1);
            var v = low.Process(filter.Process(noise)) * 2.2 * env;
            v += thump * Math.Sin(2 * Math.PI * 140 * t) * Math.Exp(-t / 0.03) * Math.Min(1, t / 0.002);
            Samples[from + i] += (float)(v * gain);
        }
    }

    /// <summary>A slide of cards: noise whose band sweeps from one centre to another under a swelling envelope.</summary>
    public void Sweep(Rng rng, double start, double duration, double fromHz, double toHz, double gain = 1, double q = 0.7)
    {
        var filter = new Biquad();
        var from = At(start);
        var length = At(duration);
        for (var i = 0; i < length && from + i < Samples.Length; i++)
        {
            var p = i / (double)length;
            if (i % 32 == 0)
            {
                filter.SetBandPass(fromHz * Math.Pow(toHz / fromHz, p), q);
            }
            var env = Math.Sin(Math.PI * Math.Pow(p, 0.6));
            var noise = (float)(rng.NextDouble() * 2 - 1);
            Samples[from + i] += (float)(filter.Process(noise) * env * gain);
        }
    }

    /// <summary>A struck tone: a sum of partials (ratio, level, decay in seconds) of a base frequency.</summary>
    public void Strike(double start, double freq, double gain, (double Ratio, double Level, double Decay)[] partials, double attack = 0.003)
    {
        var from = At(start);
        var longest = partials.Max(p => p.Decay);
        var length = At(longest * 6);
        for (var i = 0; i < length && from + i < Samples.Length; i++)
        {
            var t = i / (double)Wav.RATE;
            var v = 0.0;
            foreach (var (ratio, level, decay) in partials)
            {
                v += level * Math.Sin(2 * Math.PI * freq * ratio * t) * Math.Exp(-t / decay);
            }
            Samples[from + i] += (float)(v * gain * Math.Min(1, t / attack));
        }
    }

    /// <summary>A held note with a gliding pitch, soft harmonics and vibrato.</summary>
    public void Note(double start, double duration, double freq, double toFreq, double gain, double vibrato = 0, double brightness = 0.35)
    {
        var from = At(start);
        var length = At(duration);
        var phase = 0.0;
        for (var i = 0; i < length && from + i < Samples.Length; i++)
        {
            var t = i / (double)Wav.RATE;
            var p = i / (double)length;
            var f = freq * Math.Pow(toFreq / freq, p) * (1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * p);
            phase += 2 * Math.PI * f / Wav.RATE;
            var env = Math.Min(1, t / 0.02) * Math.Min(1, (duration - t) / 0.08);
            var v = Math.Sin(phase) + brightness * Math.Sin(2 * phase) + brightness * 0.5 * Math.Sin(3 * phase);
            Samples[from + i] += (float)(v * env * gain);
        }
    }

    /// <summary>Removes DC and rumble, fades the ends, and scales the peak to the given level in dBFS.</summary>
    public float[] Finish(double peakDb = -3)
    {
        var hp = Biquad.HighPass(40);
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] = hp.Process(Samples[i]);
        }
        var mean = Samples.Average();
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] -= mean;
        }
        var fadeIn = At(0.002);
        var fadeOut = At(0.012);
        for (var i = 0; i < fadeIn && i < Samples.Length; i++)
        {
            Samples[i] *= i / (float)fadeIn;
        }
        for (var i = 0; i < fadeOut && i < Samples.Length; i++)
        {
            Samples[Samples.Length - 1 - i] *= i / (float)fadeOut;
        }
        var peak = Samples.Max(MathF.Abs);
        if (peak > 0)
        {
            var scale = (float)(Math.Pow(10, peakDb / 20) / peak);
            for (var i = 0; i < Samples.Length; i++)
            {
                Samples[i] *= scale;
            }
        }
        return Samples;
    }
}
