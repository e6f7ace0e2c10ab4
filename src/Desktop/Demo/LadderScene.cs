using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;
using BeastsAndBows.Game.Content;

namespace BeastsAndBows.Desktop.Demo;

/// <summary>
/// Shown only with --ladder: the fifteen evolutions of one family as the board builds them, at their
/// battle size, turned towards the viewer on three tiers of a stand, the first five in front. A long
/// lens keeps the back tier as large as the front, so each step's size reads as it is.
/// </summary>
public static class LadderScene
{
    public static IReadOnlyDictionary<int, Action<World>> For(animal_type family) =>
        new Dictionary<int, Action<World>> { [0] = world => Build(world, family) };

    const int PerTier = 5;
    const float Spacing = 2.15f, TierDepth = 2.6f, TierRise = 2.9f;

    static void Build(World world, animal_type family)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 16f;
        cam.NearClip = 1f;
        cam.FarClip = 300f;
        cam.BackgroundColor = Color.FromHex(0x8FD0F5);
        // Aimed at the middle of the stand, from far enough that its width just fits across.
        camera.Transform.EulerAngles = new Vector3(6f, 0f, 0f);
        camera.Transform.Position = new Vector3(0f, 13.6f, -76f);

        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(42f, -28f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.5f, 0.52f, 0.58f);

        Block(world, "ground", new Vector3(0f, -0.5f, 6f), new Vector3(60f, 1f, 60f), Color.FromHex(0x7FB35A));
        for (int tier = 0; tier < 3; tier++)
        {
            float z = tier * TierDepth, y = tier * TierRise;
            if (tier > 0) Block(world, "tier_" + tier, new Vector3(0f, y * 0.5f, z + TierDepth * 0.5f), new Vector3(PerTier * Spacing + 0.6f, y, TierDepth * 2f), Color.FromHex(tier == 1 ? 0xD9C08Au : 0xE8D4A0u));
            for (int k = 0; k < PerTier; k++)
            {
                int index = tier * PerTier + k;
                var unit = world.Instantiate(UnitTemplates.Ally(family, (evolution)index));
                unit.Transform.Position = new Vector3((k - (PerTier - 1) / 2f) * Spacing, y, z);
                // Three quarters towards the viewer.
                unit.Transform.Rotation = Euler.FromEuler(0f, 180f + 24f, 0f);
                // The legendary motes rise here as in a battle.
                unit.GetComponentInChildren<HitReaction>()?.BattleBegins();
                // The board's number badge stays; its bar would only say "full health".
                foreach (var name in new[] { "hp_back", "hp_fill" })
                    if (unit.Transform.FindDeep(name) is { } part && part.GameObject.GetComponent<Image>() is { } image) image.Enabled = false;
            }
        }
    }

    static void Block(World world, string name, Vector3 at, Vector3 size, Color color)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        go.Transform.LocalScale = size;
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Cube;
        mesh.Color = color;
    }
}
