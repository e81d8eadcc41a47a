namespace Branchline.Content.Art;

/// <summary>
/// A unit vector turning by a fixed angle per sample: its coordinates are the cosine and sine
/// of a tone's phase, for a multiplication per sample instead of two trigonometric calls.
/// Double precision keeps the phase true to well within a millionth of a cycle over minutes.
/// </summary>
internal struct Phasor
{
    private const int RenormaliseEvery = 4096;

    private double _cos;
    private double _sin;
    private double _stepCos;
    private double _stepSin;
    private int _sinceRenormalise;

    public Phasor(double frequency, int rate, double phase = 0)
    {
        _cos = Math.Cos(phase);
        _sin = Math.Sin(phase);
        _stepCos = 1;
        _stepSin = 0;
        _sinceRenormalise = 0;
        SetFrequency(frequency, rate);
    }

    public readonly float Sin => (float)_sin;

    public readonly float Cos => (float)_cos;

    /// <summary>Changes the rate of turning from the next sample on; the phase carries over.</summary>
    public void SetFrequency(double frequency, int rate)
    {
        var angle = 2 * Math.PI * frequency / rate;
        _stepCos = Math.Cos(angle);
        _stepSin = Math.Sin(angle);
    }

    public void Advance()
    {
        var cos = (_cos * _stepCos) - (_sin * _stepSin);
        _sin = (_cos * _stepSin) + (_sin * _stepCos);
        _cos = cos;
        if (++_sinceRenormalise == RenormaliseEvery)
        {
            // Rounding slowly changes the length; the angle is what matters, so put the length back to 1.
            _sinceRenormalise = 0;
            var scale = 1 / Math.Sqrt((_cos * _cos) + (_sin * _sin));
            _cos *= scale;
            _sin *= scale;
        }
    }
}
