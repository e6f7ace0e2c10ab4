using System.Numerics;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;

namespace BeastsAndBows.Game;

/// <summary>
/// How a unit's body answers a blow and a fall, for the eye only: a white flash, a small step back
/// for beasts, and after the death clip a poof while the body shrinks into the ground and goes.
/// Nothing here is read by the rules, and nothing draws on the world's random numbers.
/// </summary>
public class HitReaction : Behaviour
{
    /// <summary>Whether the body may be pushed back: a thrower's hand, where its shots start, must stay where the rules put it.</summary>
    public bool knock_back;
    public ParticleSystem? poof;
    /// <summary>The legendary tier's rising motes, played from the battle's start.</summary>
    public ParticleSystem? aura;
    MeshRenderer[] parts = Array.Empty<MeshRenderer>();
    Color[] glow = Array.Empty<Color>();
    float flashLeft, knockLeft;
    Vector3 knock;
    bool fading;

    protected override void Start()
    {
        var list = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(list);
        parts = list.ToArray();
        glow = new Color[parts.Length];
        for (int i = 0; i < parts.Length; i++) glow[i] = parts[i].Emission;
    }

    public void BattleBegins()
    {
        if (aura != null && !aura.IsDestroyed) aura.Play();
    }

    public void Struck()
    {
        if (flashLeft <= 0f)
            for (int i = 0; i < parts.Length; i++) parts[i].Emission = Color.Lerp(glow[i], FlashColor, 0.7f);
        flashLeft = FlashSeconds;
        if (!knock_back || fading) return;
        // Back along the way the body faces, in its parent's frame; Update brings it home.
        var t = Transform;
        var back = -t.Forward * KnockDistance;
        if (t.Parent is { } parent && Matrix4x4.Invert(parent.LocalToWorld, out var inv)) back = Vector3.TransformNormal(back, inv);
        knock = back;
        knockLeft = KnockSeconds;
        t.LocalPosition = back;
    }

    // Timers in the frame, not tweens: a blow takes nothing from the tween pools the battle's start has drawn on.
    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        if (flashLeft > 0f)
        {
            flashLeft -= dt;
            if (flashLeft <= 0f) Unflash();
        }
        if (knockLeft > 0f && !fading)
        {
            knockLeft = MathF.Max(0f, knockLeft - dt);
            float u = knockLeft / KnockSeconds;
            Transform.LocalPosition = knock * (u * u);
        }
    }

    void Unflash()
    {
        flashLeft = 0f;
        for (int i = 0; i < parts.Length; i++) parts[i].Emission = glow[i];
    }

    /// <summary>Once the fallen body has lain still for a moment: a puff of dust, and the body shrinks away.</summary>
    public void FadeAfter(float seconds) => World.Tweens.DelayedCall(MathF.Max(0f, seconds), this, static r => r.Fade(), target: this);

    void Fade()
    {
        if (GameObject.IsDestroyed || !GameObject.ActiveInHierarchy) return;
        Unflash();
        fading = true;
        if (poof != null)
        {
            poof.Transform.Position = Transform.Position + new Vector3(0f, 0.4f, 0f);
            poof.Play();
        }
        var t = Transform;
        t.KillTweens();
        t.TweenLocalMove(t.LocalPosition + new Vector3(0f, -0.3f, 0f), FadeSeconds).SetEase(Ease.InQuad);
        t.TweenScale(0f, FadeSeconds).SetEase(Ease.InBack).OnComplete(GameObject, static go => { if (!go.IsDestroyed) go.SetActive(false); });
    }

    static readonly Color FlashColor = new(1f, 1f, 1f);
    const float FlashSeconds = 0.08f, KnockDistance = 0.22f, KnockSeconds = 0.16f, FadeSeconds = 0.45f;
}
