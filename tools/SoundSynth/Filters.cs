/*
 * Filters sound one sample per call and keeps the past in fields, so samples must arrive in order
 * and each signal needs its own instance. Svf is tuned first; its pass methods then step the state
 * through Tick and pick one output. The one-pole low-pass and DC blocker fix their coefficients at
 * construction, while the reverb sizes its delay lines there.
 */
namespace Brrrista.SoundSynth;

/// <summary>
/// Trapezoidal state-variable filter. Chosen because it stays stable and quiet while its
/// cutoff is swept every sample, which most of the noise sounds do.
/// </summary>
internal sealed class Svf(double rate)
{
    private double _ic1;
    private double _ic2;
    private double _a1;
    private double _a2;
    private double _a3;
    private double _k;
    /// <summary>
    /// Below the clamped range, so the first Tune computes the coefficients.
    /// </summary>
    private double _cutoff = -1;
    private double _q = -1;

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public Svf Tune(double cutoff, double q)
    {
        // The ceiling, 9922.5 Hz at a rate of 22050, keeps the tangent below its pole at half the
        // rate.
        cutoff = Math.Clamp(cutoff, 10, rate * 0.45);
        if (cutoff == _cutoff && q == _q)
            return this;
        _cutoff = cutoff;
        _q = q;
        var g = Math.Tan(Math.PI * cutoff / rate);
        _k = 1 / q;
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
        return this;
    }

    /// <summary>
    /// Sets all three outputs in one step, so calling two pass methods for one sample would advance
    /// the state twice.
    /// </summary>
    public void Tick(double x)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }

    public double Lowpass(double x)
    {
        Tick(x);
        return Low;
    }

    /// <summary>Band-pass scaled to unity gain at the centre, so Q changes tone, not level.</summary>
    public double Bandpass(double x)
    {
        Tick(x);
        return Band * _k;
    }

    public double Highpass(double x)
    {
        Tick(x);
        return High;
    }
}

/// <summary>Gentle 6 dB/octave low-pass for taking the edge off a whole mix.</summary>
internal sealed class OnePole(double rate, double cutoff)
{
    private readonly double _a = Math.Exp(-Dsp.TwoPi * cutoff / rate);
    private double _y;

    /// <summary>
    /// Keeps the fraction _a of the gap between old output and x, so a steady input settles at full
    /// level.
    /// </summary>
    public double Lowpass(double x) => _y = x + _a * (_y - x);
}

/// <summary>Removes DC and sub-sonic drift that would waste headroom and thump on playback.</summary>
internal sealed class DcBlocker(double rate)
{
    private readonly double _r = Math.Exp(-Dsp.TwoPi * 20 / rate);
    private double _x;
    private double _y;

    public double Process(double x)
    {
        // Only the change in input enters, so under a constant level the output shrinks by _r per
        // sample, about 0.994 at 22050 Hz.
        _y = x - _x + _r * _y;
        _x = x;
        return _y;
    }
}

/// <summary>Small mono Schroeder/Freeverb-style room; returns the wet signal only.</summary>
internal sealed class Reverb
{
    /// <summary>
    /// Delays in samples at 44100 Hz; 1116 becomes 558 at 22050.
    /// </summary>
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllpassTunings = [556, 441, 341];

    private readonly double[][] _combs;
    private readonly int[] _combIndex;
    private readonly double[] _combStore;
    private readonly double[][] _allpasses;
    private readonly int[] _allpassIndex;
    private readonly double _feedback;
    private readonly double _damp;

    public Reverb(int rate, double size, double damp)
    {
        var scale = rate / 44100.0;
        _combs = [.. CombTunings.Select(d => new double[Math.Max(1, (int)(d * scale))])];
        _combIndex = new int[_combs.Length];
        _combStore = new double[_combs.Length];
        _allpasses = [.. AllpassTunings.Select(d => new double[Math.Max(1, (int)(d * scale))])];
        _allpassIndex = new int[_allpasses.Length];
        // Stays within 0.7 to 0.98, below 1, so echoes die away; size 0.2 gives 0.756.
        _feedback = 0.7 + 0.28 * Math.Clamp(size, 0, 1);
        _damp = Math.Clamp(damp, 0, 0.95);
    }

    public double Process(double x)
    {
        var input = x * 0.05;
        var sum = 0.0;
        for (var c = 0; c < _combs.Length; c++)
        {
            var buffer = _combs[c];
            var i = _combIndex[c];
            var output = buffer[i];
            // Smooths the echo before it is fed back, so treble fades sooner than bass.
            _combStore[c] = output * (1 - _damp) + _combStore[c] * _damp;
            buffer[i] = input + _combStore[c] * _feedback;
            _combIndex[c] = (i + 1) % buffer.Length;
            sum += output;
        }
        for (var a = 0; a < _allpasses.Length; a++)
        {
            var buffer = _allpasses[a];
            var i = _allpassIndex[a];
            var delayed = buffer[i];
            // Stored before sum is replaced, because the slot needs this stage's input; the new
            // sum feeds the next stage.
            buffer[i] = sum + delayed * 0.5;
            sum = delayed - sum;
            _allpassIndex[a] = (i + 1) % buffer.Length;
        }
        return sum;
    }
}
