namespace Torvane.Host.Replay;

/// <summary>
/// Turns real frame times into whole game steps of a fixed length: the game runs in the same steps however fast the
/// screen draws, so a run played live is the run its replay plays headless. A slow frame runs at most
/// <see cref="MaxSteps"/> steps and the rest of its time is dropped (the game slows down rather than snowballing).
/// </summary>
public sealed class StepClock(float step, int maxSteps = 4)
{
    private double _accumulated;

    /// <summary>Seconds per step.</summary>
    public float Step { get; } = step;

    /// <summary>Most steps one frame runs.</summary>
    public int MaxSteps { get; } = maxSteps;

    /// <summary>The steps a frame that took <paramref name="realSeconds"/> runs.</summary>
    public int Advance(float realSeconds)
    {
        _accumulated += Math.Max(0f, realSeconds);
        // A small tolerance keeps a frame of exactly one step from skipping it to rounding.
        int steps = (int)Math.Floor((_accumulated + 1e-7) / Step);
        if (steps > MaxSteps)
        {
            _accumulated = 0;
            return MaxSteps;
        }
        _accumulated = Math.Max(0, _accumulated - steps * (double)Step);
        return steps;
    }
}
