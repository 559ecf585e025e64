/*
 * Filters a stream of samples one value at a time with a second-order recursive filter. A factory
 * or setter turns a frequency and a Q into coefficients through Terms and Set, and Process then
 * applies them while carrying the last two inputs and outputs. Samples must therefore arrive in
 * order, and each stream needs its own instance.
 */
namespace Durak.AssetGen.Audio;

/// <summary>RBJ cookbook biquad filter.</summary>
public sealed class Biquad
{
    double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public static Biquad BandPass(double freq, double q) => new Biquad().SetBandPass(freq, q);

    public static Biquad LowPass(double freq, double q = 0.707) => new Biquad().SetLowPass(freq, q);

    public static Biquad HighPass(double freq, double q = 0.707)
    {
        var f = new Biquad();
        var (cos, alpha) = Terms(freq, q);
        f.Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        return f;
    }

    public Biquad SetBandPass(double freq, double q)
    {
        var (cos, alpha) = Terms(freq, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    public Biquad SetLowPass(double freq, double q = 0.707)
    {
        var (cos, alpha) = Terms(freq, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        return this;
    }

    /// <summary>
    /// The frequency is held between 10 Hz and 0.45 of the sample rate (19845 Hz), which keeps it
    /// below the Nyquist limit.
    /// </summary>
    static (double Cos, double Alpha) Terms(double freq, double q)
    {
        var w = 2 * Math.PI * Math.Clamp(freq, 10, Wav.RATE * 0.45) / Wav.RATE;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    /// <summary>
    /// Dividing by a0 here spares Process that division. The history is left alone, so a filter can
    /// be retuned mid-stream, as Clip.Sweep does every 32 samples.
    /// </summary>
    void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return (float)y;
    }
}
