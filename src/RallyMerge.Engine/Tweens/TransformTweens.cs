using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tweens;

/// <summary>Tweens of a transform, started from the transform: <c>transform.TweenMove(to, 1f)</c>.</summary>
public static class TransformTweens
{
    public static TransformTween TweenMove(this Transform t, Vector3 to, float duration) =>
        new(Tween.SystemOf(t), t, TransformChannel.Position, to, duration);

    public static TransformTween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        new(Tween.SystemOf(t), t, TransformChannel.LocalPosition, to, duration);

    public static TransformTween TweenLocalMoveX(this Transform t, float to, float duration) => Axis(t, TransformChannel.LocalX, to, duration);

    public static TransformTween TweenLocalMoveY(this Transform t, float to, float duration) => Axis(t, TransformChannel.LocalY, to, duration);

    public static TransformTween TweenLocalMoveZ(this Transform t, float to, float duration) => Axis(t, TransformChannel.LocalZ, to, duration);

    public static TransformTween TweenScale(this Transform t, Vector3 to, float duration) =>
        new(Tween.SystemOf(t), t, TransformChannel.Scale, to, duration);

    /// <summary>The same scale on all three axes.</summary>
    public static TransformTween TweenScale(this Transform t, float to, float duration) => TweenScale(t, new Vector3(to), duration);

    public static TransformTween TweenScaleX(this Transform t, float to, float duration) => Axis(t, TransformChannel.ScaleX, to, duration);

    public static TransformTween TweenScaleY(this Transform t, float to, float duration) => Axis(t, TransformChannel.ScaleY, to, duration);

    public static TransformTween TweenScaleZ(this Transform t, float to, float duration) => Axis(t, TransformChannel.ScaleZ, to, duration);

    /// <summary>World rotation to euler angles in degrees; the shortest way unless told otherwise.</summary>
    public static RotationTween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        new(Tween.SystemOf(t), t, local: false, euler, mode, duration);

    public static RotationTween TweenRotate(this Transform t, Quaternion to, float duration) =>
        new(Tween.SystemOf(t), t, local: false, to, duration);

    /// <summary>Local rotation to euler angles in degrees; the shortest way unless told otherwise.</summary>
    public static RotationTween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        new(Tween.SystemOf(t), t, local: true, euler, mode, duration);

    public static RotationTween TweenLocalRotate(this Transform t, Quaternion to, float duration) =>
        new(Tween.SystemOf(t), t, local: true, to, duration);

    /// <summary>To a world position in <paramref name="hops"/> hops rising <paramref name="height"/> above the straight line.</summary>
    public static JumpTween TweenJump(this Transform t, Vector3 to, float height, int hops, float duration) =>
        new(Tween.SystemOf(t), t, to, height, hops, duration);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis and settles back.</summary>
    public static ShakeRotationTween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(Tween.SystemOf(t), t, duration, strength, vibrato, randomness, fadeOut);

    public static ShakeRotationTween TweenShakeRotation(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenShakeRotation(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>From the current world position through <paramref name="waypoints"/> (world positions) along straight lines.</summary>
    public static PathTween TweenPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration) =>
        new(Tween.SystemOf(t), t, waypoints, duration);

    /// <summary>Kills every tween of this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.KillTweensOf(t, complete);

    private static TransformTween Axis(Transform t, TransformChannel channel, float to, float duration) =>
        new(Tween.SystemOf(t), t, channel, new Vector3(to, 0f, 0f), duration);
}
