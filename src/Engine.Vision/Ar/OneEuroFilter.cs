namespace Engine.Ar;

/// <summary>
/// One-Euro low-pass filter (Casiez et al.): heavy smoothing at rest, hardly any lag in motion,
/// because the cut-off frequency rises with the signal's speed. Where the speed estimate lags, as at a
/// sudden turn, the output is held within <paramref name="maxLag"/> of the input.
/// </summary>
internal sealed class OneEuroFilter(double minCutoff, double beta, double derivativeCutoff = 1.0, double maxLag = double.PositiveInfinity)
{
    private double value, derivative;
    private bool primed;

    public double Filter(double x, double dt)
    {
        if (!primed || dt <= 0)
        {
            primed = true;
            value = x;
            derivative = 0;
            return x;
        }
        var rawDerivative = (x - value) / dt;
        derivative += Alpha(derivativeCutoff, dt) * (rawDerivative - derivative);
        var cutoff = minCutoff + beta * Math.Abs(derivative);
        value += Alpha(cutoff, dt) * (x - value);
        value = Math.Clamp(value, x - maxLag, x + maxLag);
        return value;
    }

    public void Reset() => primed = false;

    private static double Alpha(double cutoff, double dt)
    {
        var tau = 1 / (2 * Math.PI * cutoff);
        return 1 / (1 + tau / dt);
    }
}
