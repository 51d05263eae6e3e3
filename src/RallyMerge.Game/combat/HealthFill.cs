/*
 * Moves a bar's fill along a timeline that Animate starts, Update samples and Set cancels.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Combat;

/// <summary>Runs a health bar's fill amount to a new fraction over 0.2 s.</summary>
public class HealthFill : Behaviour
{
    public Image? fill;
    private Timeline _t;

    public void Animate(float to, float duration = 0.2f)
    {
        if (fill is null)
            return;
        // Starts from the fill shown now, so a second hit mid-run causes no jump.
        _t.Start(fill.fillAmount, Math.Clamp(to, 0f, 1f), duration, Time.timeAsDouble);
    }

    public void Set(float value)
    {
        // Left running, the timeline would overwrite the value at the next Update.
        _t.running = false;
        if (fill is not null)
            fill.fillAmount = value;
    }

    /// <summary>
    /// Mid-run this is the end value, so Set(target) finishes the run at once.
    /// </summary>
    public float target => _t.running ? _t.to : fill?.fillAmount ?? 0f;

    protected override void Update()
    {
        if (_t.running && fill is not null)
            fill.fillAmount = _t.Sample(Time.timeAsDouble);
    }
}
