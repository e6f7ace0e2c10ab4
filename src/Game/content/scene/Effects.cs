/*
 * Creates the effects for a merge and for a win ahead of time and returns them idle, for the
 * caller to keep and play. The two particle systems have PlayOnAwake and Looping off, so each
 * waits to be started and then runs once. MergeFeedback gathers meshes and a label in one
 * component instead: Ring and Glow make the shapes, EvolutionPop the text, and every piece starts
 * inactive. Nothing here animates those pieces; only references and starting values are set.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Content;

/// <summary>The board's own particle effects.</summary>
public static class Effects
{
    public static ParticleSystem MergeBurst(World world)
    {
        var go = world.CreateObject("merge_fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.6f;
        // With no steady rate, the burst at time 0 is the whole effect: 28 sparks at once.
        ps.RateOverTime = 0;
        ps.AddBurst(0f, 28);
        ps.StartLifetime = new MinMax(0.4f, 0.8f);
        ps.StartSpeed = new MinMax(2.5f, 5f);
        ps.StartSize = new MinMax(0.12f, 0.26f);
        ps.StartColor = Color.FromHex(0xFFF2A0);
        ps.EndColor = Color.FromHex(0xFF9A2A);
        ps.FadeOut = true;
        ps.EndSizeFactor = 0.3f;
        ps.Gravity = 4f;
        ps.EmissionShape = EmitterShape.Hemisphere;
        ps.Radius = 0.4f;
        ps.Shape = "spark";
        ps.Emissive = true;
        return ps;
    }

    /// <summary>The merge's ring, flash and, for a new evolution, the wide ring and the pillar of light; hidden until played.</summary>
    public static MergeFeedback MergeFeedback(World world)
    {
        var go = world.CreateObject("merge_feedback");
        var fb = go.AddComponent<MergeFeedback>();
        // These tints carry their own alpha, whereas the meshes made below start at alpha 0.
        fb.ring_color = new Color(1f, 0.96f, 0.72f, 0.9f);
        fb.big_ring_color = new Color(1f, 0.78f, 0.25f, 0.95f);
        fb.flash_color = new Color(1f, 0.97f, 0.8f, 0.75f);
        fb.pillar_color = new Color(1f, 0.85f, 0.4f, 0.55f);
        (fb.ring, fb.ring_parts) = Ring(world, go, "ring", 20, 0.11f, Color.FromHex(0xFFE9A0));
        (fb.big_ring, fb.big_ring_parts) = Ring(world, go, "big_ring", 28, 0.08f, Color.FromHex(0xFFC23A));
        // The flash and the pillar are switched off one by one, while the object that carries the
        // component stays active.
        fb.flash = world.CreateObject("flash", go.Transform);
        fb.flash_mesh = Glow(fb.flash, PrimitiveShape.Sphere, Color.FromHex(0xFFF3C0));
        fb.flash.SetActive(false);
        fb.pillar = world.CreateObject("pillar", go.Transform);
        var column = world.CreateObject("column", fb.pillar.Transform);
        // The column is raised inside its holder, so scaling the pillar stretches this lift along
        // with the mesh.
        column.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        fb.pillar_mesh = Glow(column, PrimitiveShape.Cylinder, Color.FromHex(0xFFD25A));
        fb.pillar.SetActive(false);
        fb.evo_pop = EvolutionPop(world, go);
        return fb;
    }

    /// <summary>The "E7!" that jumps up over a merged ally: a label on a small canvas hanging in the scene, hidden until played.</summary>
    static Engine.UI.Text EvolutionPop(World world, GameObject parent)
    {
        var holder = world.CreateObject("evo_pop", parent.Transform);
        holder.Layer = Engine.Physics.Layers.UI;
        holder.AddComponent<Engine.UI.RectTransform>().SizeDelta = new Vector2(300f, 120f);
        var canvas = holder.AddComponent<Engine.UI.Canvas>();
        canvas.RenderMode = Engine.UI.CanvasRenderMode.WorldSpace;
        // At one world unit per canvas unit, the label's size in the scene is its 300 by 120
        // rectangle times the scale of the holder and its parents.
        canvas.WorldUnitsPerCanvasUnit = 1f;
        var label = world.CreateObject("txt_evo_pop", holder.Transform);
        label.Layer = Engine.Physics.Layers.UI;
        label.AddComponent<Engine.UI.RectTransform>().SizeDelta = new Vector2(300f, 120f);
        var text = label.AddComponent<Engine.UI.Text>();
        text.Content = "E1!";
        text.FontSize = 84f;
        text.Bold = true;
        text.Color = Color.FromHex(0xFFD740);
        text.OutlineColor = Color.FromHex(0x3A1A08);
        text.OutlineWidth = 7f;
        text.Alignment = Engine.UI.TextAlignment.MiddleCenter;
        text.RaycastTarget = false;
        // The holder is what gets hidden, not the text that is returned: showing the label means
        // activating its parent.
        holder.SetActive(false);
        return text;
    }

    /// <summary>Short flat bars around a circle of radius 1, read as a ring of light once spread.</summary>
    static (GameObject, MeshRenderer[]) Ring(World world, GameObject parent, string name, int segments, float thickness, Color glow)
    {
        var ring = world.CreateObject(name, parent.Transform);
        var parts = new MeshRenderer[segments];
        // Each bar is as long as its share of the circle plus 8 percent, so neighbours overlap and
        // leave no gaps. For 20 segments the share is 0.314 and the bar 0.339.
        float length = 2f * MathF.PI / segments * 1.08f;
        for (int i = 0; i < segments; i++)
        {
            float angle = 360f * i / segments;
            var bar = world.CreateObject("bar_" + i, ring.Transform);
            float rad = angle * MathF.PI / 180f;
            // Position and yaw use the same angle, which lays the bar's long X side along the
            // circle. For i = 5 of 20 the angle is 90, the bar stands at (1, 0, 0) and its length
            // runs along Z.
            bar.Transform.LocalPosition = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
            bar.Transform.LocalEulerAngles = new Vector3(0f, angle, 0f);
            bar.Transform.LocalScale = new Vector3(length, 0.04f, thickness);
            parts[i] = Glow(bar, PrimitiveShape.Cube, glow);
        }
        ring.SetActive(false);
        return (ring, parts);
    }

    /// <summary>
    /// Adds a glowing mesh that casts no shadow. Its colour keeps the hue but starts at alpha 0, so
    /// activating the object is not enough: the alpha has to be raised too.
    /// </summary>
    static MeshRenderer Glow(GameObject go, PrimitiveShape shape, Color glow)
    {
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = glow with { A = 0f };
        mesh.Emission = glow.Scaled(0.9f);
        mesh.CastShadow = false;
        return mesh;
    }

    /// <summary>
    /// Drops confetti from a height of 6 over the board. The opening 80 pieces and 60 a second for
    /// 2 seconds come to about 200, well under the cap of 400; raise the cap if the amounts grow
    /// past it.
    /// </summary>
    public static ParticleSystem WinConfetti(World world)
    {
        var go = world.CreateObject("win_par");
        go.Transform.Position = new Vector3(0f, 6f, -2f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 2f;
        ps.RateOverTime = 60;
        ps.AddBurst(0f, 80);
        ps.StartLifetime = new MinMax(1.5f, 2.5f);
        ps.StartSpeed = new MinMax(3f, 7f);
        ps.StartSize = new MinMax(0.15f, 0.3f);
        ps.StartColor = Color.FromHex(0xFFD54A);
        ps.EndColor = Color.FromHex(0xFF5FA2);
        ps.Gravity = 5f;
        ps.EmissionShape = EmitterShape.Box;
        ps.BoxSize = new Vector3(10f, 0.5f, 6f);
        // Strips of paper in five colours that tumble as they fall; the window draws the shape.
        ps.Shape = "ribbon";
        ps.Emissive = true;
        ps.MaxParticles = 400;
        return ps;
    }
}
