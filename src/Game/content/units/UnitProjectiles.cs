/*
 * Assembles the projectiles of one human unit as child nodes under its root, scaled by evolution
 * and placed at 0.6 of the unit's height. Build asks UnitRoster for the fighting kind, has the
 * matching model built under each node, then adds the Arrow component, trigger and body. The layer
 * pass has to follow the model, because it reaches only children that already exist. Nothing is
 * kept here between calls; the returned array holds the Arrow components in the order of their
 * node numbers.
 */
using System.Numerics;
using BeastsAndBows.Engine.Particles;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using static BeastsAndBows.Game.Content.ModelKit;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// The three projectiles a throwing human keeps ready: inactive children of the unit, each a small
/// trigger with a body on the projectile layer, facing +Z. Bows shoot arrows, staffs fireballs, and
/// throwers a blade under a node named "rotate" that the flight spins.
/// </summary>
static class UnitProjectiles
{
    public const int Count = 3;

    public static Arrow[] Build(Transform root, int index, bool enemy, UnitPalette p, float unitHeight)
    {
        var kind = UnitRoster.KindOf(index);
        // Long-arm fighters (index 4, 9 and 14) throw nothing and get an empty array, not null, so
        // a caller can loop over the result unchecked.
        if (kind == HumanKind.LongArm) return Array.Empty<Arrow>();
        var fin = new Finery(index);
        // Grows with rank: index 0 gives 0.9, and index 7 has rank 0.5 and gives 1.15. Model and
        // trigger both scale by it, so the hit area keeps pace with the look.
        float size = 0.9f + 0.5f * fin.Rank;
        var arrows = new Arrow[Count];
        for (int k = 0; k < Count; k++)
        {
            var go = Node(root, "throw_object_" + k, new Vector3(0, unitHeight * 0.6f, 0));
            go.Layer = ContentLayers.Projectile;
            // No side tag: a tagged body must be a unit, or a melee unit touching it would lock onto nothing.
            switch (kind)
            {
                case HumanKind.Bow: ArrowModel(go.Transform, p, fin, size); break;
                case HumanKind.Staff: Fireball(go.Transform, enemy, size); break;
                default:
                    var spin = Node(go.Transform, "rotate", Vector3.Zero).Transform;
                    // Hung below the spinning node, so the blade turns about a point above its own
                    // origin.
                    var blade = Node(spin, "blade", new Vector3(0, -0.14f * size, 0)).Transform;
                    HumanModel.ThrownBlade(blade, index, p, fin, size * 1.3f);
                    break;
            }
            var arrow = go.AddComponent<Arrow>();
            // With no tag on the body, this flag is what records the projectile's side.
            arrow.allyteam = !enemy;
            var trigger = go.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 0.15f * size;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            SetLayer(go.Transform, ContentLayers.Projectile);
            go.SetActive(false);
            arrows[k] = arrow;
        }
        return arrows;
    }

    static void ArrowModel(Transform at, UnitPalette p, Finery fin, float size)
    {
        var m = Node(at, "arrow_model", Vector3.Zero).Transform;
        Rod(m, "arrow_shaft", Vector3.Zero, 0.03f * size, 0.6f * size, p.Wood, new Vector3(90f, 0, 0));
        // Gilding starts at index 10, which among the fifteen evolutions is also the last bow.
        Spike(m, "arrow_head", new Vector3(0, 0, 0.33f * size), 0.07f * size, 0.12f * size, fin.GildedTips ? p.Gold : p.Metal, new Vector3(90f, 0, 0), fin.GildedTips ? p.GoldGlow : null);
        Cube(m, "arrow_fletch_v", new Vector3(0, 0, -0.25f * size), new Vector3(0.01f, 0.08f * size, 0.12f * size), p.Trim);
        Cube(m, "arrow_fletch_h", new Vector3(0, 0, -0.25f * size), new Vector3(0.08f * size, 0.01f, 0.12f * size), Color.White);
    }

    static void Fireball(Transform at, bool enemy, float size)
    {
        var m = Node(at, "fireball", Vector3.Zero).Transform;
        var shell = enemy ? Color.FromHex(0xFF6A3A) : Color.FromHex(0xFF8A20);
        Ball(m, "fire_shell", Vector3.Zero, 0.26f * size, shell, shell.Scaled(0.9f));
        Ball(m, "fire_core", new Vector3(0, 0, 0.03f * size), 0.16f * size, Color.FromHex(0xFFE680), Color.FromHex(0xFFD040));
        var trail = Node(m, "fire_trail", new Vector3(0, 0, -0.08f * size)).AddComponent<ParticleSystem>();
        // Not reached in steady flow: 40 particles a second living at most 0.35 seconds make about
        // 14 at once.
        trail.MaxParticles = 24;
        trail.Looping = true;
        trail.Duration = 1f;
        trail.RateOverTime = 40f;
        trail.StartLifetime = new MinMax(0.2f, 0.35f);
        trail.StartSpeed = new MinMax(0.1f, 0.5f);
        trail.StartSize = new MinMax(0.06f * size, 0.12f * size);
        trail.EndSizeFactor = 0.2f;
        trail.StartColor = Color.FromHex(0xFFB040);
        trail.EndColor = enemy ? Color.FromHex(0x8020A0) : Color.FromHex(0xE03010);
        trail.FadeOut = true;
        trail.Emissive = true;
        trail.EmissionShape = EmitterShape.Sphere;
        trail.Radius = 0.06f * size;
        // Particles stay where they were emitted, so a moving fireball leaves them behind as a
        // tail.
        trail.SimulationSpace = SimulationSpace.World;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
