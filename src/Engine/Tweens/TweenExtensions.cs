/*
 * Starts pooled tweens on a transform: every Tween method takes a tween of the right kind, already
 * filled with its end values, and Run puts it on the runner of the transform's world. Nothing
 * moves at the call itself; start values are read at the tween's first step after its delay, so
 * setters chained on the returned handle still take effect.
 */
using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.Tweens;

/// <summary>Tweens started on a transform; the transform is their target, so killing its tweens stops them.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// The transform is the target that KillTweens looks for; its game object is the owner, whose
    /// destruction ends the tween before it touches the transform again.
    /// </summary>
    static Tween Run(Transform t, Tweener tween) => t.GameObject.World.Tweens.Add(tween, t, t.GameObject);

    public static Tween TweenMove(this Transform t, Vector3 end, float duration) => Run(t, MoveTween.Take(t, end, duration, false));
    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) => Run(t, MoveTween.Take(t, end, duration, true));
    /// <summary>
    /// The angles become one quaternion here, so only the final orientation counts: extra full
    /// turns are lost and the shorter way round is taken.
    /// </summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration) => Run(t, RotateTween.Take(t, Euler.FromEuler(endEuler), duration, false));
    public static Tween TweenRotate(this Transform t, Quaternion end, float duration) => Run(t, RotateTween.Take(t, end, duration, false));
    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration) => Run(t, RotateTween.Take(t, Euler.FromEuler(endEuler), duration, true));
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Run(t, ScaleTween.Take(t, end, duration));
    public static Tween TweenScale(this Transform t, float end, float duration) => Run(t, ScaleTween.Take(t, new Vector3(end), duration));
    public static Tween TweenJump(this Transform t, Vector3 end, float height, float duration) => Run(t, JumpTween.Take(t, end, height, duration, false));
    public static Tween TweenLocalJump(this Transform t, Vector3 end, float height, float duration) => Run(t, JumpTween.Take(t, end, height, duration, true));

    public static Tween TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenShakeRotation(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// The strength is per axis, and the directions are drawn from the world's own random source.
    /// </summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Run(t, ShakeRotationTween.Take(t, duration, strength, vibrato, randomness, fadeOut, t.GameObject.World.Random));

    /// <summary>Stops every tween whose target is this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => t.GameObject.World.Tweens.Kill(t, complete);
}
