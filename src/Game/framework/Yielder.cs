/*
 * Get stores one wait per exact float duration on its first request, so a routine that repeatedly
 * asks for 3f receives the same object.
 */
using BeastsAndBows.Engine.Routines;

namespace BeastsAndBows.Game;

/// <summary>Waits of the same duration share one wait object.</summary>
public static class Yielder
{
    public static readonly Dictionary<float, WaitForSeconds> timeInterval = new();

    public static WaitForSeconds Get(float time)
    {
        if (!timeInterval.TryGetValue(time, out var wait))
        {
            wait = new WaitForSeconds(time);
            timeInterval.Add(time, wait);
        }
        return wait;
    }
}
