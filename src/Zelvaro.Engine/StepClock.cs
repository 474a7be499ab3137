namespace Zelvaro.Engine;

/// <summary>
/// Turns the real time between drawn frames into whole simulation steps of <see cref="Step"/> seconds, so that a
/// bout runs the same steps whatever the frame rate; what is left of a step is carried to the next frame.
/// </summary>
public sealed class StepClock
{
    /// <summary>The length of one simulation step: what each <see cref="World.Step"/> is given.</summary>
    public const float Step = 1f / 60f;

    /// <summary>Most steps one drawn frame runs: the game keeps real time down to 7.5 drawn frames a second.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>
    /// Most real time carried (20 steps): a stall costs the game no more than this, the longest frame the engine
    /// ever took, and it is made up over the next few frames rather than at once.
    /// </summary>
    public const double MaxCarried = 20 * (double)Step;

    /// <summary>
    /// A frame this close to a whole number of steps counts as exactly that: a display at 60 or 30 frames a second
    /// then runs the same steps every frame, where its small drift would now and then give a frame none or two.
    /// </summary>
    public const double Snap = 0.02 * Step;

    private const double Half = Step / 2.0;

    // Half a step: the wobble of frame times around 1/60 s then stays clear of the step boundaries.
    private double carried = Half;

    /// <summary>Real time counted but not yet stepped, in seconds.</summary>
    public double Carried => carried;

    /// <summary>Counts <paramref name="realSeconds"/> since the last frame; returns how many steps to run now.</summary>
    public int Advance(double realSeconds)
    {
        if (!(realSeconds > 0)) realSeconds = 0; // a clock that went back, or none
        var whole = Math.Round(realSeconds / Step);
        if (whole >= 1 && Math.Abs(realSeconds - whole * Step) <= Snap) realSeconds = whole * Step;
        carried = Math.Min(carried + realSeconds, MaxCarried + Half);
        var steps = (int)Math.Min(Math.Floor(carried / Step), MaxStepsPerFrame);
        carried -= steps * (double)Step;
        return steps;
    }

    /// <summary>Forgets the time carried: the host stood still (a minimised window), and that time does not count.</summary>
    public void Restart() => carried = Half;
}
