using System.Numerics;

namespace RallyMerge.Engine.Tweens;

/// <summary>Something placed by an anchored position, such as an interface rectangle.</summary>
public interface IAnchored
{
    Vector2 anchoredPosition { get; set; }
}
