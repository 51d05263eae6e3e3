using System.Collections;
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Game.Runner;

/// <summary>
/// Two arms hinged at the sides of the lane that swing down across it and back up, over and over.
/// Each time it is switched on it waits a whole number of seconds (0 or 1) first, so hammers side
/// by side beat in step or a second apart.
/// </summary>
public class RunningHammer : Behaviour
{
    public Transform? left, right;
    public float speed = 180f;
    public float rest_down_duration = 1f;
    public float rest_up_duration = 1f;

    public static readonly Vector3 LeftDown = new(0f, 180f, 90f), RightDown = new(0f, 0f, 90f);
    public static readonly Vector3 LeftUp = new(0f, 180f, 0f), RightUp = Vector3.Zero;

    protected override void OnEnable() => StartCoroutine(Swing());

    // Off and on again within one frame must not leave two routines beating.
    protected override void OnDisable() => StopAllCoroutines();

    private IEnumerator Swing()
    {
        yield return new WaitForSeconds(World.random.Range(0, 2));
        var down = new WaitForSeconds(rest_down_duration);
        var up = new WaitForSeconds(rest_up_duration);
        while (true)
        {
            Turn(down: true);
            yield return down;
            Turn(down: false);
            yield return up;
        }
    }

    // The four turns are made once and run again at every beat, so a hammer swinging through a whole
    // level (and the fight after it) makes no garbage.
    private RotationTween? _leftDown, _rightDown, _leftUp, _rightUp;
    private float _turnSpeed;

    private void Turn(bool down)
    {
        if (_turnSpeed != speed)
        {
            (_leftDown, _rightDown, _leftUp, _rightUp) = (null, null, null, null);
            _turnSpeed = speed;
        }
        if (down)
        {
            Swing(left, LeftDown, ref _leftDown);
            Swing(right, RightDown, ref _rightDown);
        }
        else
        {
            Swing(left, LeftUp, ref _leftUp);
            Swing(right, RightUp, ref _rightUp);
        }
    }

    private void Swing(Transform? arm, Vector3 to, ref RotationTween? turn)
    {
        if (arm is null)
            return;
        arm.KillTweens();
        if (turn is not null && ReferenceEquals(turn.target, arm) && turn.Restart())
            return;
        turn = arm.TweenLocalRotate(to, speed);
        turn.SpeedBased().UpdateOn(TweenClock.Physics);
    }
}
