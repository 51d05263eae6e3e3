using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Game.Runner;

/// <summary>A bridge of two halves standing open over a gap; its switch brings them down into the track.</summary>
public class SwitchBridge : Behaviour
{
    public Transform? left, right;
    public Switch? Switch;

    public const float CloseSeconds = 0.5f;

    protected override void Awake() => Switch?.on_switch.AddListener(OnSwitch);

    public void OnSwitch()
    {
        left?.TweenLocalRotate(Quaternion.Identity, CloseSeconds);
        right?.TweenLocalRotate(Quaternion.Identity, CloseSeconds);
    }
}
