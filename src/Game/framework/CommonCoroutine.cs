using System.Collections;
using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

public static class CommonCoroutine
{
    /// <summary>Moves the object in a straight line to <paramref name="worldPosition"/> over <paramref name="sec"/> game seconds, one step per frame.</summary>
    public static IEnumerator Move(Transform transform, Vector3 worldPosition, float sec)
    {
        var start = transform.Position;
        float t = 0f;
        while (t < 1f)
        {
            // No duration (or a broken one) is a jump; dividing by it would place the object at NaN.
            float step = sec > 0f && float.IsFinite(sec) ? transform.GameObject.World.Clock.DeltaTime / sec : 1f;
            t = Math.Clamp(t + step, 0f, 1f);
            transform.Position = t >= 1f ? worldPosition : start + (worldPosition - start) * t;
            yield return null;
        }
    }
}
