using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Game.Runner;

/// <summary>An item that slides from where it stands to one side and back, forever; switched on again it heads for the same far end.</summary>
public class RunningItemHorMove : Behaviour
{
    public bool to_left;
    public float speed = 3f;
    public float delta = 5f;
    public Vector3 init_pos;

    protected override void Awake() => init_pos = transform.position;

    protected override void OnEnable()
    {
        transform.KillTweens();
        var d = to_left ? -transform.right : transform.right;
        transform.TweenMove(init_pos + d * delta, speed).SpeedBased().WithEase(Ease.Linear).UpdateOn(TweenClock.Physics)
            .WithLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => transform.KillTweens();
}
