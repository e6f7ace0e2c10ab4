using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// The stretching arms of long-armed fighters: two segments along the rig's local −Z (the body's forward),
/// each with a fist at its far end, driven by <see cref="LongHand"/>. At rest a segment spans one unit
/// from the shoulder and its fist sits at the segment's end.
/// </summary>
static class LongArmRig
{
    public static void Build(Transform body, float height, float width, Color skin, Color sleeve)
    {
        // Turned half round, so the rig's −Z points where the body faces.
        var rig = ModelKit.Node(body, "long_arms", new Vector3(0f, height * 0.58f, 0.05f), new Vector3(0f, 180f, 0f)).Transform;
        float side = Math.Clamp(width * 0.32f, 0.22f, 0.5f);
        float thick = Math.Clamp(height * 0.09f, 0.1f, 0.22f);
        var (leftLong, leftHand) = Arm(rig, "left", -side, thick, skin, sleeve);
        var (rightLong, rightHand) = Arm(rig, "right", side, thick, skin, sleeve);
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

    static (Transform segment, Transform fist) Arm(Transform rig, string side, float x, float thick, Color skin, Color sleeve)
    {
        var segment = ModelKit.Node(rig, side + "_long", new Vector3(x, 0f, -0.5f)).Transform;
        var mesh = segment.GameObject.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Cube;
        mesh.Color = sleeve;
        // The segment is the stretched node itself: a unit-long box along z, thin across.
        segment.LocalScale = new Vector3(thick, thick, 1f);
        var fist = ModelKit.Node(rig, side + "_hand", new Vector3(x, 0f, -1.0f)).Transform;
        var ball = fist.GameObject.AddComponent<MeshRenderer>();
        ball.Shape = PrimitiveShape.Sphere;
        ball.Color = skin;
        fist.LocalScale = new Vector3(thick * 2.4f);
        return (segment, fist);
    }
}
