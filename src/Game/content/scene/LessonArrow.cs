using System.Numerics;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// A lesson's arrow over the board, laid each frame from one thing to another (an ally to an ally or to a
/// cell) wherever they stand; when either end is gone the arrow goes and its lesson ends.
/// </summary>
public sealed class LessonArrow : Behaviour
{
    public Transform shaft = null!, head = null!;
    Transform? from, to;
    Tutorial? lesson;
    float t;

    /// <summary>Shows the arrow from one end to the other.</summary>
    public void Point(Transform from, Transform to, Tutorial lesson)
    {
        this.from = from;
        this.to = to;
        this.lesson = lesson;
        Lay(from.Position, to.Position);
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (from == null || to == null) return;
        if (!IsAlive(from.GameObject) || !IsAlive(to.GameObject))
        {
            from = to = null;
            GameObject.SetActive(false);
            lesson?.End();
            return;
        }
        t += World.Clock.UnscaledDeltaTime;
        Lay(from.Position, to.Position);
    }

    static bool IsAlive(GameObject go) => !go.IsDestroyed;

    /// <summary>Above the board from one point to another: the shaft as long as the gap less the head.</summary>
    public void Lay(Vector3 a, Vector3 b)
    {
        a.Y = b.Y = 0f;
        var dir = b - a;
        float length = MathF.Max(1.2f, new Vector2(dir.X, dir.Z).Length());
        // A gentle bob that draws the eye.
        Transform.Position = (a + b) / 2f + new Vector3(0f, 1.4f + MathF.Sin(t * 4f) * 0.25f, 0f);
        Transform.EulerAngles = new Vector3(0f, Euler.YawTowards(a, b), 0f);
        shaft.LocalScale = new Vector3(0.35f, 0.12f, length - 1.1f);
        shaft.LocalPosition = new Vector3(0f, 0f, -0.45f);
        head.LocalPosition = new Vector3(0f, 0f, length / 2f - 0.55f);
    }
}
