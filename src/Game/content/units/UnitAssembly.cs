using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Animation;
using BeastsAndBows.Engine.Physics;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// Puts one unit together: root (tag, layer, unit component, board box, battle capsule, body),
/// body (Animator, faces +Z), the model sized for its evolution, projectiles, hit effects and the
/// floating bar and labels.
/// </summary>
static class UnitAssembly
{
    /// <summary>
    /// HeightOf runs in a straight line between these two: index 0 gives 1.15, index 7 gives 1.925
    /// and index 14 gives 2.7.
    /// </summary>
    public const float FirstHeight = 1.15f;
    public const float LastHeight = 2.7f;
    /// <summary>
    /// Limit on the wider of X and Z, in body units. It caps the model's scale before the marks go
    /// on, and later the board box.
    /// </summary>
    public const float MaxFootprint = 1.85f;

    /// <summary>
    /// Entries are not removed, so a set outlives the unit whose rig it was built from.
    /// </summary>
    static readonly Dictionary<(animal_type, bool, int), ClipSet> clipCache = new();
    static readonly object gate = new();

    /// <summary>
    /// The number in the name is one-based: index 0 of an allied animal gives "ally_animal_e1".
    /// </summary>
    public static string NameOf(animal_type family, int index, bool enemy) =>
        $"{(enemy ? "enemy" : "ally")}_{(family == animal_type.animal ? "animal" : "human")}_e{index + 1}";

    /// <summary>Height of an evolution, without the side's marks.</summary>
    public static float HeightOf(int index) => FirstHeight + (LastHeight - FirstHeight) * index / 14f;

    public static GameObject Build(World world, Transform? parent, animal_type family, int index, bool enemy)
    {
        ContentLayers.Ensure();
        var root = new GameObject(world, NameOf(family, index, enemy), parent);
        root.Tag = enemy ? "enemy" : "ally";
        int layer = enemy ? ContentLayers.Enemy : ContentLayers.Ally;

        var body = new GameObject(world, "body", root.Transform);
        var model = new GameObject(world, "model", body.Transform);
        var rig = new Rig(body.Transform);
        bool animal = family == animal_type.animal;
        var palette = animal ? UnitPalette.ForAnimal(index, enemy) : UnitPalette.ForHuman(index, UnitRoster.KindOf(index), enemy);
        if (animal) AnimalModel.Build(rig, model.Transform, index, palette);
        else HumanModel.Build(rig, model.Transform, index, palette);

        if (animal) AnimalModel.Dress(rig, index, palette);
        else HumanModel.Dress(rig, index, palette);

        // Size for the evolution before the side's marks go on, so both sides of one evolution match.
        var (min, max) = ModelKit.Bounds(model, body.Transform);
        var extent = max - min;
        float scale = MathF.Min(HeightOf(index) / extent.Y, MaxFootprint / MathF.Max(extent.X, extent.Z));
        if (animal) AnimalModel.SideMarks(rig, index, palette);
        else HumanModel.SideMarks(rig, index, palette);
        model.Transform.LocalScale = new Vector3(scale);

        (min, max) = ModelKit.Bounds(model, body.Transform);
        extent = max - min;
        float height = max.Y;
        float width = MathF.Max(extent.X, extent.Z);

        // The step's own outline goes on last: it adds to the look and leaves every measure above alone.
        if (animal) Grandeur.Animal(rig, index, palette);
        else Grandeur.Human(rig, index, palette);
        // The bar rises over a taller crest, but not to the tip of a banner pole.
        float top = Math.Clamp(ModelKit.Bounds(model, body.Transform).Max.Y, height, height * 1.2f);
        var motes = Grandeur.Aura(body.Transform, index, enemy, width);

        var clips = ClipsFor(rig, family, index, enemy);
        var animator = body.AddComponent<Animator>();
        foreach (var clip in clips.All) animator.AddClip(clip);

        bool longArm = !animal && UnitRoster.IsLongArm(index);
        if (longArm) LongArmRig.Build(body.Transform, height, width, palette);
        var throws = animal ? Array.Empty<Arrow>() : UnitProjectiles.Build(root.Transform, index, enemy, palette, height);
        var sparks = HitEffects.Sparks(root.Transform, index, enemy, height);
        var flashes = HitEffects.Flashes(root.Transform, enemy, height, 0.8f + 0.6f * index / 14f);
        var reaction = body.AddComponent<HitReaction>();
        reaction.knock_back = animal;
        reaction.aura = motes;
        reaction.poof = HitEffects.Poof(root.Transform, index, enemy, height, width);
        var hpFill = UnitOverhead.HealthBar(root.Transform, enemy, top, width);
        var damages = UnitOverhead.DamageLabels(root.Transform, enemy, height);
        var badge = enemy ? null : UnitOverhead.EvolutionBadge(hpFill.Transform.Parent!, family, index, hpFill.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.SizeDelta.X);

        SetLayer(body.Transform, layer);
        root.Layer = layer;

        Unit unit;
        if (enemy)
        {
            var foe = root.AddComponent<Enemy>();
            // Waiting on its slot, an enemy looks back at the player's side.
            body.Transform.LocalRotation = Euler.FromEuler(0, 180f, 0);
            unit = foe;
        }
        else
        {
            var ally = root.AddComponent<Ally>();
            ally.fly_up = clips.FlyUp;
            ally.fly_down = clips.FlyDown;
            ally.evo_badge = badge;
            unit = ally;
        }
        unit.animalType = family;
        unit.evolution = (evolution)index;
        unit.is_long_hand = longArm;
        unit.is_layer_animator2 = false;
        unit.anim_speed = 1.5f;
        unit.throw_speed = 15f;
        unit.body = body;
        unit.hp_fill = hpFill;
        unit.txt_damages = damages;
        unit.throw_objects = throws;
        unit.atk_pars = sparks;
        unit.combat_fxs = flashes;
        unit.reaction = reaction;
        unit.walk = clips.Walk;
        unit.die = clips.Die;
        unit.victory = clips.Victory;
        unit.attacks = clips.Attacks;

        // Board collider first, battle collider second: the units find them by that order.
        float boxWidth = Math.Clamp(width, 0.8f, MaxFootprint);
        var board = root.AddComponent<BoxCollider>();
        board.Center = new Vector3(0, height * 0.5f, 0);
        board.Size = new Vector3(boxWidth, height, boxWidth);
        // Enemies are never pressed and never switch colliders: their board box stays out of contacts.
        board.Enabled = !enemy;
        var battle = root.AddComponent<CapsuleCollider>();
        battle.Direction = 1;
        battle.Radius = Math.Clamp(width * 0.35f, 0.3f, 0.7f);
        battle.Height = MathF.Max(height, battle.Radius * 2f);
        battle.Center = new Vector3(0, battle.Height * 0.5f, 0);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        return root;
    }

    static ClipSet ClipsFor(Rig rig, animal_type family, int index, bool enemy)
    {
        // Held through both lookup and build, so two callers can't build the same set twice. A hit
        // ignores the rig passed in, so equal keys must produce matching joints and rest poses.
        lock (gate)
        {
            if (clipCache.TryGetValue((family, enemy, index), out var cached)) return cached;
            var set = family == animal_type.animal ? AnimalClips.Build(rig, index, enemy) : HumanClips.Build(rig, index);
            clipCache[(family, enemy, index)] = set;
            return set;
        }
    }

    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
