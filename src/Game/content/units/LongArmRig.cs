using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// The stretching arms of long-armed fighters: two segments along the rig's local −Z (the body's forward),
/// each with a fist at its far end, driven by <see cref="LongHand"/>. At rest a segment spans one unit
/// from its shoulder and its fist sits at the segment's end; the shoulder (<see cref="LongArmSwing"/>)
/// lets the resting arm hang.
/// </summary>
static class LongArmRig
{
    public static void Build(Transform body, float height, float width, UnitPalette palette)
    {
        // Turned half round, so the rig's −Z points where the body faces.
        var rig = ModelKit.Node(body, "long_arms", new Vector3(0f, height * 0.58f, 0.05f), new Vector3(0f, 180f, 0f)).Transform;
        float side = Math.Clamp(width * 0.32f, 0.22f, 0.5f);
        float thick = Math.Clamp(height * 0.09f, 0.1f, 0.22f);
        // At rest the arms hang to about the knee; a shoulder lower than a unit shortens them.
        float hang = Math.Clamp(height * 0.58f * 0.75f, 0.3f, 0.8f);
        var (leftLong, leftHand) = Arm(rig, "left", -side, thick, palette, hang);
        var (rightLong, rightHand) = Arm(rig, "right", side, thick, palette, hang);
        var hand = rig.GameObject.AddComponent<LongHand>();
        hand.left_long = leftLong;
        hand.right_long = rightLong;
        hand.left_hand = leftHand;
        hand.right_hand = rightHand;
        hand.left_duration = 0.22f;
        hand.right_duration = 0.26f;

        // The model's own arms give way to the stretching ones.
        foreach (var name in new[] { "arm_left", "arm_right" })
            if (body.FindDeep(name) is { } arm)
                foreach (var mesh in arm.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) mesh.Enabled = false;
    }

    static (Transform segment, Transform fist) Arm(Transform rig, string side, float x, float thick, UnitPalette p, float hang)
    {
        var shoulder = ModelKit.Node(rig, side + "_shoulder", new Vector3(x, 0f, 0f)).Transform;
        // The segment is the stretched node itself: one unit along z, thin across. What it carries stretches with it,
        // so the arm reads as a sleeve, wrapped joints and a forearm at any reach.
        var segment = ModelKit.Node(shoulder, side + "_long", new Vector3(0f, 0f, -0.5f)).Transform;
        segment.LocalScale = new Vector3(thick, thick, 1f);
        var along = new Vector3(90f, 0, 0);
        ModelKit.Rod(segment, side + "_long_sleeve", new Vector3(0, 0, 0.36f), 1.25f, 0.28f, p.Main, along);
        ModelKit.Rod(segment, side + "_long_upper", new Vector3(0, 0, 0.06f), 0.86f, 0.34f, p.Skin, along);
        ModelKit.Rod(segment, side + "_long_forearm", new Vector3(0, 0, -0.3f), 0.8f, 0.4f, p.Skin.Scaled(0.93f), along);
        for (int k = 0; k < 3; k++)
            ModelKit.Rod(segment, side + "_long_wrap_" + k, new Vector3(0, 0, 0.22f - 0.3f * k), 1.05f, 0.06f, k == 1 ? p.Gold : p.Trim, along, k == 1 ? p.GoldGlow : null);
        // A padded glove at the end, cuffed in the side's colour.
        var fist = ModelKit.Node(shoulder, side + "_hand", new Vector3(0f, 0f, -1.0f)).Transform;
        fist.LocalScale = new Vector3(thick * 2.4f);
        var glove = p.Enemy ? p.Dark : Color.Lerp(p.Trim, Color.White, 0.15f);
        ModelKit.Ball(fist, side + "_glove", Vector3.Zero, new Vector3(1f, 0.9f, 1f), glove);
        ModelKit.Ball(fist, side + "_glove_knuckles", new Vector3(0, 0.12f, -0.32f), new Vector3(0.8f, 0.42f, 0.45f), glove.Scaled(0.85f));
        ModelKit.Ball(fist, side + "_glove_thumb", new Vector3(-Math.Sign(x) * 0.42f, -0.1f, -0.1f), new Vector3(0.3f, 0.3f, 0.45f), glove.Scaled(0.9f));
        ModelKit.Rod(fist, side + "_glove_cuff", new Vector3(0, 0, 0.42f), 0.72f, 0.26f, p.Gold, new Vector3(90f, 0, 0), p.GoldGlow);
        var swing = shoulder.GameObject.AddComponent<LongArmSwing>();
        swing.shoulder = shoulder;
        swing.segment = segment;
        swing.fist = fist;
        swing.hang_length = hang;
        swing.fist_size = fist.LocalScale;
        swing.Follow();
        return (segment, fist);
    }
}
