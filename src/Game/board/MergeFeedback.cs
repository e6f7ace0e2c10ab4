using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.Tweens;

namespace BeastsAndBows.Game;

/// <summary>
/// What a merge looks like on its cell: the new ally pops over its size and settles, a flash and a
/// ring of light spread from the cell; a merge into a new evolution adds a wider golden ring and a
/// pillar of light. Tweens only, in real time, and no random numbers: the board's effects never
/// change what a later battle draws.
/// </summary>
public class MergeFeedback : Behaviour
{
    public GameObject ring = null!, big_ring = null!, flash = null!, pillar = null!;
    public MeshRenderer[] ring_parts = Array.Empty<MeshRenderer>();
    public MeshRenderer[] big_ring_parts = Array.Empty<MeshRenderer>();
    public MeshRenderer flash_mesh = null!, pillar_mesh = null!;
    public Color ring_color, big_ring_color, flash_color, pillar_color;
    /// <summary>The new evolution's number, jumping up over the merged ally.</summary>
    public Engine.UI.Text? evo_pop;
    static readonly string[] PopTexts = Enumerable.Range(1, 15).Select(n => "E" + n + "!").ToArray();

    /// <summary>How far over its size the merged ally pops before it settles.</summary>
    public const float PopScale = 1.3f;

    /// <summary>Plays on the cell; <paramref name="merged"/> is the ally the merge made.</summary>
    public void Play(Vector3 cell, Ally? merged, bool newEvolution)
    {
        if (merged != null)
        {
            Pop(merged.body.Transform);
            ShowNumber(merged);
        }
        Spread(ring, ring_parts, ring_color, cell + new Vector3(0f, 0.06f, 0f), 0.5f, 2.6f, 0.45f);
        Burst(flash, flash_mesh, flash_color, cell + new Vector3(0f, 0.7f, 0f), 0.3f, newEvolution ? 3.2f : 2f, newEvolution ? 0.45f : 0.3f);
        if (!newEvolution) return;
        Spread(big_ring, big_ring_parts, big_ring_color, cell + new Vector3(0f, 0.1f, 0f), 0.6f, 5.5f, 0.8f);
        Rise(cell);
    }

    /// <summary>"E7!" over the ally's head: it jumps up, grows past its size, holds, and shrinks away.</summary>
    void ShowNumber(Ally merged)
    {
        if (evo_pop == null) return;
        int n = Math.Clamp((int)merged.evolution, 0, PopTexts.Length - 1);
        evo_pop.Content = PopTexts[n];
        var holder = evo_pop.Transform.Parent!;
        holder.GameObject.World.Tweens.Kill(holder.GameObject);
        holder.KillTweens();
        var over = merged.hp_fill.Transform.Position;
        holder.Position = over + new Vector3(0f, 0.2f, 0f);
        holder.LocalScale = Vector3.Zero;
        holder.GameObject.SetActive(true);
        float size = PopSize * (1f + 0.1f * Content.Grandeur.TierOf(n));
        holder.TweenScale(size * 1.35f, 0.16f).SetEase(Ease.OutQuad).SetUpdate(true).OnComplete((holder, size), static s =>
            s.holder.TweenScale(s.size, 0.18f).SetEase(Ease.OutBack).SetUpdate(true));
        holder.TweenMove(over + new Vector3(0f, 1.1f, 0f), 0.9f).SetEase(Ease.OutCubic).SetUpdate(true).OnComplete(holder, static h =>
            h.TweenScale(0f, 0.2f).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(h.GameObject, static g => g.SetActive(false)));
    }

    /// <summary>World units per canvas unit of the "E7!" at its resting size.</summary>
    const float PopSize = 0.012f;

    /// <summary>From a little under its size to over it, then back with a bounce.</summary>
    static void Pop(Transform body)
    {
        var full = body.LocalScale;
        body.KillTweens();
        body.LocalScale = full * 0.55f;
        body.TweenScale(full * PopScale, 0.14f).SetEase(Ease.OutQuad).SetUpdate(true).OnComplete((body, full), static s =>
            s.body.TweenScale(s.full, 0.35f).SetEase(Ease.OutBounce).SetUpdate(true));
    }

    static void Spread(GameObject go, MeshRenderer[] parts, Color colour, Vector3 at, float from, float to, float duration)
    {
        Restart(go, at, new Vector3(from, 1f, from));
        SetColour(parts, colour);
        go.Transform.TweenScale(new Vector3(to, 1f, to), duration).SetEase(Ease.OutCubic).SetUpdate(true);
        go.World.Tweens.To((parts, colour), static s => s.parts.Length > 0 ? s.parts[0].Color.A : 0f,
                static (s, a) => SetColour(s.parts, s.colour with { A = a }), 0f, duration, go)
            .SetEase(Ease.InQuad).SetUpdate(true).OnComplete(go, static g => g.SetActive(false));
    }

    static void Burst(GameObject go, MeshRenderer mesh, Color colour, Vector3 at, float from, float to, float duration)
    {
        Restart(go, at, new Vector3(from));
        mesh.Color = colour;
        go.Transform.TweenScale(to, duration).SetEase(Ease.OutQuad).SetUpdate(true);
        go.World.Tweens.To((mesh, colour), static s => s.mesh.Color.A, static (s, a) => s.mesh.Color = s.colour with { A = a }, 0f, duration, go)
            .SetUpdate(true).OnComplete(go, static g => g.SetActive(false));
    }

    void Rise(Vector3 cell)
    {
        Restart(pillar, cell, new Vector3(1.3f, 0.2f, 1.3f));
        pillar_mesh.Color = pillar_color;
        pillar.Transform.TweenScale(new Vector3(0.9f, 9f, 0.9f), 0.35f).SetEase(Ease.OutCubic).SetUpdate(true)
            .OnComplete(pillar.Transform, static t => t.TweenScale(new Vector3(0.05f, 9f, 0.05f), 0.45f).SetEase(Ease.InQuad).SetUpdate(true));
        World.Tweens.To((pillar_mesh, pillar_color), static s => s.pillar_mesh.Color.A, static (s, a) => s.pillar_mesh.Color = s.pillar_color with { A = a }, 0f, 0.8f, pillar)
            .SetEase(Ease.InQuad).SetUpdate(true).OnComplete(pillar, static g => g.SetActive(false));
    }

    static void Restart(GameObject go, Vector3 at, Vector3 scale)
    {
        go.World.Tweens.Kill(go);
        go.Transform.KillTweens();
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        go.SetActive(true);
    }

    static void SetColour(MeshRenderer[] parts, Color colour)
    {
        for (int i = 0; i < parts.Length; i++) parts[i].Color = colour;
    }
}
