using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Engine.UI;

/// <summary>Fades, disables or lets clicks through a whole subtree; nested groups multiply their alphas and AND their flags.</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    /// <summary>False: the subtree's graphics are not hit, so presses fall through to what is behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Starts afresh here instead of inheriting from groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    internal void Apply(ref GroupState state)
    {
        if (IgnoreParentGroups) state = GroupState.Open;
        state.Alpha *= alpha;
        state.Interactable &= Interactable;
        state.BlocksRaycasts &= BlocksRaycasts;
    }

    /// <summary>What the groups on an object and above it allow.</summary>
    public static void GetInherited(Transform from, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        var s = Inherited(from);
        alpha = s.Alpha;
        interactable = s.Interactable;
        blocksRaycasts = s.BlocksRaycasts;
    }

    internal static GroupState Inherited(Transform? from)
    {
        var s = GroupState.Open;
        for (var t = from; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is not { } g) continue;
            s.Alpha *= g.alpha;
            s.Interactable &= g.Interactable;
            s.BlocksRaycasts &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
        return s;
    }
}

internal struct GroupState
{
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;

    public static GroupState Open => new() { Alpha = 1f, Interactable = true, BlocksRaycasts = true };
}
