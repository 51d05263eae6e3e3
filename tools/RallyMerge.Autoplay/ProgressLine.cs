/*
 * Throttles a run's progress to one text line at a time. The play loop calls Update often and most
 * calls return early; Finish skips the throttle and comes once, last. Both set the rate, then
 * share Write.
 */
using System.Globalization;

namespace RallyMerge.Autoplay;

/// <summary>One line of progress: redrawn in place on a terminal, a plain line now and then otherwise.</summary>
public sealed class ProgressLine(TextWriter output, bool terminal)
{
    /// <summary>
    /// MinValue marks that nothing is drawn yet; it is tested before subtracting, since elapsed
    /// minus MinValue would overflow.
    /// </summary>
    private TimeSpan _last = TimeSpan.MinValue;
    private long _lastFrame;
    private double _fps;
    private int _width;

    public void Update(AutoplayRun run, TimeSpan elapsed)
    {
        var every = terminal ? TimeSpan.FromMilliseconds(250) : TimeSpan.FromSeconds(5);
        if (_last != TimeSpan.MinValue && elapsed - _last < every)
            return;
        // Rate since the last drawn line, so the first line shows 0.
        if (_last != TimeSpan.MinValue)
            _fps = (run.frame - _lastFrame) / Math.Max((elapsed - _last).TotalSeconds, 1e-6);
        _last = elapsed;
        _lastFrame = run.frame;
        Write(run, elapsed);
    }

    public void Finish(AutoplayRun run, TimeSpan elapsed)
    {
        // The closing line shows the whole run's average instead.
        _fps = run.frame / Math.Max(elapsed.TotalSeconds, 1e-6);
        Write(run, elapsed);
        if (terminal)
            output.WriteLine();
    }

    private void Write(AutoplayRun run, TimeSpan elapsed)
    {
        var done = run.levelsDone;
        var total = run.options.levels;
        const int bar = 24;
        // With 3 of 10 levels done, 7.2 rounds to 7 marks; the cap at 1 keeps the dots' count from
        // going negative.
        var filled = (int)Math.Round(bar * Math.Min(1.0, done / (double)total));
        var line = string.Create(CultureInfo.InvariantCulture,
            $"[{new string('#', filled)}{new string('.', bar - filled)}] {done}/{total} level {run.current?.level ?? 0} try {run.current?.tries ?? 0} | {run.view.balance} coins | {_fps:F0} frames/s | {elapsed.TotalSeconds:F0} s");
        if (terminal)
        {
            // Padding to the previous length wipes the tail of a longer line.
            output.Write("\r" + line.PadRight(_width));
            _width = line.Length;
            output.Flush();
        }
        else
            output.WriteLine(line);
    }
}
