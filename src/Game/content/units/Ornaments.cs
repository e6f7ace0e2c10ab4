using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using static BeastsAndBows.Game.Content.ModelKit;

namespace BeastsAndBows.Game.Content;

/// <summary>Pieces both families wear: wings, crowns, horns, the ally banner, gems.</summary>
static class Ornaments
{
    /// <summary>
    /// A pair of wings on joints "wing_l"/"wing_r": a bone rising from the shoulder with a sail of
    /// membrane (or feathers) behind it, tilted outwards so the board camera sees their face.
    /// </summary>
    public static void Wings(Rig rig, Transform parent, Vector3 shoulderLeft, float span, Color membrane, Color bone, bool feathered)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            string key = side < 0 ? "wing_l" : "wing_r";
            var pos = new Vector3(side < 0 ? shoulderLeft.X : -shoulderLeft.X, shoulderLeft.Y, shoulderLeft.Z);
            var wing = rig.Joint(parent, key, pos, new Vector3(0, 0, side < 0 ? 26f : -26f)).Transform;
            Rod(wing, "wing_bone", new Vector3(0, span * 0.5f, 0), span * 0.07f, span, bone);
            Ball(wing, "wing_tip", new Vector3(0, span, 0), span * 0.11f, bone);
            Spike(wing, "wing_claw", new Vector3(0, span * 1.08f, span * 0.02f), span * 0.07f, span * 0.14f, bone);
            Cube(wing, "wing_sail", new Vector3(0, span * 0.55f, -span * 0.26f), new Vector3(span * 0.03f, span * 0.8f, span * 0.5f), membrane, new Vector3(-10f, 0, 0));
            Rod(wing, "wing_finger", new Vector3(0, span * 0.5f, -span * 0.5f), span * 0.04f, span * 0.78f, bone, new Vector3(-18f, 0, 0));
            // The lower edge: scallops of membrane, or the long flight feathers of a bird.
            var edge = feathered ? Color.Lerp(membrane, Color.White, 0.5f) : membrane;
            for (int k = 0; k < 3; k++)
                Spike(wing, "wing_edge_" + k, new Vector3(0, span * 0.12f, -span * (0.06f + 0.2f * k)), span * 0.16f, span * (feathered ? 0.3f : 0.2f), edge, new Vector3(180f - (feathered ? 20f : 0f), 0, 0));
        }
    }

    /// <summary>A gold crown of spikes with gems, sitting on top of a head of the given width.</summary>
    public static void Crown(Transform head, Vector3 top, float width, UnitPalette p)
    {
        var crown = Node(head, "crown", top).Transform;
        Band(crown, "crown_ring", Vector3.Zero, width, width, width * 0.22f, p.Gold, new Vector3(0, 0, 0), p.GoldGlow);
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.PI * 2f / 5f;
            var at = new Vector3(MathF.Sin(a) * width * 0.42f, width * 0.2f, MathF.Cos(a) * width * 0.42f);
            Spike(crown, "crown_point_" + k, at, width * 0.2f, width * 0.32f, p.Gold, default, p.GoldGlow);
        }
        Ball(crown, "crown_gem", new Vector3(0, 0, width * 0.5f), width * 0.16f, p.Trim, p.Magic);
        Ball(crown, "crown_top_gem", new Vector3(0, width * 0.28f, 0), width * 0.18f, p.TrimAlt, p.Magic);
    }

    /// <summary>A thin gold band with one gem in front.</summary>
    public static void Circlet(Transform head, Vector3 at, float width, UnitPalette p)
    {
        var c = Node(head, "circlet", at).Transform;
        Band(c, "circlet_ring", Vector3.Zero, width, width, width * 0.1f, p.Gold, default, p.GoldGlow);
        Ball(c, "circlet_gem", new Vector3(0, 0, width * 0.5f), width * 0.14f, p.Trim, p.Magic);
    }

    /// <summary>A curved pair of horns swept back and outwards (by <paramref name="splay"/> degrees), longer with the evolution.</summary>
    public static void Horns(Transform head, Vector3 at, float spread, float length, Color color, Color? tip, float splay = 28f)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var h = Node(head, side < 0 ? "horn_l" : "horn_r", new Vector3(spread * side, at.Y, at.Z), new Vector3(-25f, 0, -splay * side)).Transform;
            Spike(h, "horn_base", new Vector3(0, length * 0.3f, 0), length * 0.32f, length * 0.6f, color);
            Spike(h, "horn_tip", new Vector3(0, length * 0.72f, -length * 0.08f), length * 0.2f, length * 0.45f, tip ?? color, new Vector3(-18f, 0, 0));
        }
    }

    /// <summary>The ally marker: a small blue pennant on a pole, gold-tipped at higher evolutions.</summary>
    public static void Banner(Transform parent, Vector3 at, float height, UnitPalette p, Finery fin)
    {
        var b = Node(parent, "banner", at).Transform;
        Rod(b, "banner_pole", new Vector3(0, height * 0.5f, 0), height * 0.06f, height, p.Wood);
        Cube(b, "banner_flag", new Vector3(0, height * 0.78f, -height * 0.24f), new Vector3(height * 0.04f, height * 0.34f, height * 0.46f), p.Trim);
        Cube(b, "banner_stripe", new Vector3(0, height * 0.78f, -height * 0.24f), new Vector3(height * 0.05f, height * 0.08f, height * 0.47f), p.TrimAlt);
        Ball(b, "banner_knob", new Vector3(0, height + height * 0.04f, 0), height * 0.12f, fin.GildedTips ? p.Gold : p.TrimAlt, p.GoldGlow);
    }

    /// <summary>A gem in a gold setting, facing +Z.</summary>
    public static void Gem(Transform parent, Vector3 at, float size, UnitPalette p)
    {
        Cube(parent, "gem_setting", at, new Vector3(size * 1.4f, size * 1.4f, size * 0.4f), p.Gold, new Vector3(0, 0, 45f), p.GoldGlow);
        Ball(parent, "gem", at + new Vector3(0, 0, size * 0.2f), size, p.TrimAlt, p.Magic);
    }
}
