using System.Numerics;

namespace RallyMerge.Engine.UI;

/// <summary>Something placed by an anchored position (interface rectangles); what anchored-position tweens drive.</summary>
public interface IAnchored
{
    Vector2 anchoredPosition { get; set; }
}
