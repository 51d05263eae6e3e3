using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Runner;

/// <summary>
/// The member count floating over the middle of the crowd, so the player sees at once what a gate
/// did. Gone once the run is over.
/// </summary>
public sealed class CrowdBadge : Behaviour
{
    public PlayerMovement? crowd;
    public Text? label;

    /// <summary>Height of the badge over the track, world units.</summary>
    public float height = 1.7f;

    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (crowd is null || label is null || crowd.child is not { } c)
            return;
        if (crowd.finished || crowd.lose)
        {
            gameObject.SetActive(false);
            return;
        }
        // The centre's depth rides in its y (the camera reads it the same way).
        var p = c.localPosition;
        transform.localPosition = new Vector3(p.X + crowd.local_center.X, height, p.Z + crowd.local_center.Y);
        if (crowd.count != _shown)
        {
            _shown = crowd.count;
            label.SetNumber(_shown);
        }
    }
}
