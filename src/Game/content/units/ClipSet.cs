using BeastsAndBows.Engine.Animation;

namespace BeastsAndBows.Game.Content;

/// <summary>The clips of one template. Clips are read-only data, so every instance shares them.</summary>
sealed class ClipSet
{
    public required AnimationClip Walk { get; init; }
    public required AnimationClip Die { get; init; }
    public required AnimationClip Victory { get; init; }
    public required AnimationClip FlyUp { get; init; }
    public required AnimationClip FlyDown { get; init; }
    public required AnimationClip[] Attacks { get; init; }

    public IEnumerable<AnimationClip> All
    {
        get
        {
            yield return Walk;
            yield return Die;
            yield return Victory;
            yield return FlyUp;
            yield return FlyDown;
            foreach (var a in Attacks) yield return a;
        }
    }

    public const float LongAttackThreshold = 1.3333334f;

    /// <summary>Clip lengths per evolution: each template has one quick attack (under 1.33 s) and one heavy one (over it).</summary>
    public static float WalkLength(int index) => 0.52f + 0.012f * index;
    public static float DieLength(int index) => 0.8f + 0.02f * (index % 3);
    public static float VictoryLength(int index) => 0.8f + 0.02f * (index % 4);
    public const float FlyUpLength = 0.25f;
    public const float FlyDownLength = 0.3f;
    public static float QuickAttackLength(int index) => 0.8f + 0.015f * index;
    public static float HeavyAttackLength(int index) => 1.5f + 0.014f * index;
    /// <summary>Both of the first ally beast's attacks fit inside one attack cycle (see AnimalClips).</summary>
    public const float FirstAllyQuickAttackLength = 1.0f;
    public const float FirstAllyHeavyAttackLength = 1.25f;
}
