using System.Numerics;

namespace BeastsAndBows.Game;

/// <summary>
/// Where the camera stands for a battle: pitched as the battle view is, it frames the fight from the
/// heads of the enemies' back row, just under the level's plate, down to the feet of the allies' last
/// row near the bottom edge, and backs off when either side's widest row would not fit across at its
/// own depth (the far row may be wider than the near one: it looks smaller).
/// </summary>
public static class BattleFraming
{
    /// <summary>Share of the screen's height, from the top, that the header band and the level's plate take, with a margin.</summary>
    public const float TopShare = 0.16f;
    /// <summary>Where the allies' last row stands, as a share of the height from the top.</summary>
    public const float BottomShare = 0.93f;
    /// <summary>Room left at each side, as a share of the width.</summary>
    public const float SideShare = 0.03f;
    /// <summary>How high over the back row's feet its heads and health bars reach.</summary>
    public const float HeadRoom = 3.2f;

    /// <param name="pitch">Degrees down.</param><param name="fieldOfView">Vertical, degrees.</param>
    /// <param name="aspect">Width over height.</param>
    /// <param name="nearZ">The allies' last row (smallest Z of their feet).</param>
    /// <param name="farZ">The enemies' back row (largest Z of their feet).</param>
    /// <param name="nearHalfWidth">Half the width, in X, that the allies' rows need.</param>
    /// <param name="farHalfWidth">Half the width, in X, that the enemies' rows need.</param>
    public static Vector3 CameraPosition(float pitch, float fieldOfView, float aspect, float nearZ, float farZ, float nearHalfWidth, float farHalfWidth)
    {
        float th = pitch * MathF.PI / 180f;
        var forward = new Vector3(0f, -MathF.Sin(th), MathF.Cos(th));
        var up = new Vector3(0f, MathF.Cos(th), MathF.Sin(th));
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        // A point at share s from the top sits at up/forward = (1 - 2s) tan in the camera's frame.
        float vTop = (1f - 2f * TopShare) * tan, vBottom = (1f - 2f * BottomShare) * tan;
        var top = new Vector3(0f, HeadRoom, farZ);
        var bottom = new Vector3(0f, 0f, nearZ);
        // (P - C)·(up - v forward) = 0 for both points: two linear equations in the camera's height and depth.
        var a = up - vTop * forward;
        var b = up - vBottom * forward;
        float ra = Vector3.Dot(top, a), rb = Vector3.Dot(bottom, b);
        float det = a.Y * b.Z - a.Z * b.Y;
        var camera = MathF.Abs(det) < 1e-6f ? new Vector3(0f, 16.76f, -11.09f)
            : new Vector3(0f, (ra * b.Z - rb * a.Z) / det, (a.Y * rb - b.Y * ra) / det);

        // Back off along the view until each side's widest row fits across at its own depth.
        float across = aspect * tan * (1f - 2f * SideShare);
        for (int i = 0; i < 120; i++)
        {
            float depthFar = Vector3.Dot(new Vector3(0f, 0f, farZ) - camera, forward);
            float depthNear = Vector3.Dot(bottom - camera, forward);
            if (depthNear > 0f && depthFar > 0f && nearHalfWidth / depthNear <= across && farHalfWidth / depthFar <= across) break;
            camera -= forward * 0.25f;
        }
        return camera;
    }
}
