/*
 * Turns a table of colour themes into templates whose factories build a battlefield out of
 * coloured primitives. A factory call runs Build, which makes a root object, puts the cell colours
 * on it, lays ground, field and border, and then has MapFeatures.Lay, Scatter, Sky and Prop fill
 * in the rest. Those steps share one seeded Random, so their order and the number of draws in each
 * decide the layout. The meshes other than the sky's are made by Part, which MapFeatures uses as
 * well.
 */
using System.Numerics;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game.Content;

/// <summary>Eleven battlefields, each with its own ground, border and scenery.</summary>
public static class MapTemplates
{
    /// <summary>A map's colours: the ground round the field, the field, its border, the props, the sky, and the board's cells.</summary>
    sealed record Theme(string Name, uint Ground, uint Field, uint Accent, uint Prop, Decor Decor, uint Sky, uint CellLight, uint CellDark, uint Rim);

    /// <summary>
    /// Chooses the shape Prop builds. Palms has a second effect: Build leaves the right-hand strip
    /// free of props for it.
    /// </summary>
    enum Decor { Trees, Pines, Rocks, Cacti, Crystals, Mushrooms, Snowmen, Palms, Pillars, Lava, Lanterns }

    /// <summary>
    /// The colours are positional and all uint, so the compiler will not notice two that are
    /// swapped. Name does more than label: it forms the template's and root's names, selects the
    /// case in MapFeatures.Lay, and its length goes into the seed.
    /// </summary>
    static readonly Theme[] themes =
    {
        new("meadow", 0x7CC45A, 0x8FD463, 0x5E9E3E, 0x4C9A3C, Decor.Trees, 0x8FD0F5, 0xD4EFA0, 0xBFE386, 0x6FA84A),
        new("pine_forest", 0x3F6E3F, 0x557F4A, 0x33502E, 0x24573A, Decor.Pines, 0x9FC7C9, 0xA9BC86, 0x97AD74, 0x5A4A30),
        new("canyon", 0xC9804A, 0xDE9F68, 0xA5602F, 0x9C5B33, Decor.Rocks, 0xF3C9A0, 0xF2CFA0, 0xE6BC88, 0x9A5A30),
        new("desert", 0xE9CF8A, 0xF0D796, 0xC9A85F, 0x5E9E4A, Decor.Cacti, 0xF2C98A, 0xFBE7AE, 0xF1D790, 0xC29A52),
        new("crystal_cave", 0x4A476F, 0x5E5A8C, 0x37345A, 0x7FE3F0, Decor.Crystals, 0x3B3A6B, 0x9D99D0, 0x8884C0, 0x3A3868),
        new("mushroom_wood", 0x5E8F5A, 0x73A86A, 0x4E7D4A, 0xE0523F, Decor.Mushrooms, 0xA8D8C8, 0xC9E7B0, 0xB5D99A, 0x8A5A3A),
        new("snowfield", 0xE8F1F6, 0xF2F8FB, 0xBFD3DE, 0xFFFFFF, Decor.Snowmen, 0xB8D8EE, 0xDCEEF8, 0xC6E1F1, 0x86AFC8),
        new("beach", 0xF3E3B0, 0xF7E9BE, 0xE5CF92, 0x4EA04A, Decor.Palms, 0x6CC8F0, 0xFFF6DA, 0xF3E6BE, 0x5FB8CF),
        new("ruins", 0x9C9680, 0xB0AA93, 0x7E7862, 0xD8D2BC, Decor.Pillars, 0xC8D0C8, 0xD6D0BA, 0xC4BDA4, 0x6B6552),
        new("volcano", 0x4A3C39, 0x5C4C47, 0x332826, 0xFF6A1F, Decor.Lava, 0x8A4A3A, 0x8E7E76, 0x7B6B64, 0xE0561C),
        new("festival", 0x7A5CB0, 0x8F72C4, 0x5E4490, 0xFFD54A, Decor.Lanterns, 0x2E2A5A, 0xD3C2F0, 0xBFAAE6, 0xFFB43A),
    };

    /// <summary>
    /// Has to stay below themes, since static fields are initialised in textual order and Select
    /// would otherwise receive null. ToArray makes the templates once; the battlefield itself is
    /// built only when a template's factory runs.
    /// </summary>
    public static readonly IReadOnlyList<Template> All = themes.Select(t => new Template("map_" + t.Name, (w, parent) => Build(w, parent, t))).ToArray();

    /// <summary>
    /// Creates a new set of objects under parent on every call and returns their root, to which the
    /// parts below are attached.
    /// </summary>
    static GameObject Build(World world, Transform? parent, Theme theme)
    {
        var root = world.CreateObject("map_" + theme.Name, parent);
        // No cells are drawn here; the component only carries their two colours and the rim's.
        var look = root.AddComponent<MapLook>();
        look.cellLight = Color.FromHex(theme.CellLight);
        look.cellDark = Color.FromHex(theme.CellDark);
        look.rim = Color.FromHex(theme.Rim);
        // The ground's top is at -0.26 + 0.25 = -0.01 and the field's at -0.01 + 0.01 = 0, so the
        // field shows over the ground and scenery can stand at y = 0.
        Box(world, root, "ground", new Vector3(0f, -0.26f, 1f), new Vector3(60f, 0.5f, 60f), Color.FromHex(theme.Ground));
        Box(world, root, "field", new Vector3(0f, -0.01f, -0.5f), new Vector3(13f, 0.02f, 22f), Color.FromHex(theme.Field));
        // A low border frames the battlefield.
        Box(world, root, "border_left", new Vector3(-6.8f, 0.15f, -0.5f), new Vector3(0.5f, 0.3f, 22f), Color.FromHex(theme.Accent));
        Box(world, root, "border_right", new Vector3(6.8f, 0.15f, -0.5f), new Vector3(0.5f, 0.3f, 22f), Color.FromHex(theme.Accent));
        Box(world, root, "border_back", new Vector3(0f, 0.15f, 10.6f), new Vector3(14f, 0.3f, 0.5f), Color.FromHex(theme.Accent));

        // A deterministic seed per map, so every load of a map looks the same.
        var rng = new Random(theme.Name.Length * 7919 + (int)theme.Ground);
        // The seed includes the Ground colour, so recolouring a map's ground also rearranges its
        // scenery. Lay draws a different number of values per map, while Scatter and Sky draw the
        // same number for any theme.
        MapFeatures.Lay(world, root, theme.Name, rng);
        Scatter(world, root, theme, rng);
        Sky(world, root, theme, rng);
        // Scenery inside the frame, in the strips beside the cells, where the board shows it.
        // Every part is gathered every frame: a few props, spaced along the whole strip.
        for (int i = 0; i < 8; i++)
        {
            // Even i goes left and odd i right, giving four props a side.
            float side = i % 2 == 0 ? -1f : 1f;
            // On the beach the sea takes the right-hand strip.
            if (side > 0f && theme.Decor == Decor.Palms) continue;
            // Integer division gives a left and right pair the same base: i = 2 and i = 3 both
            // start at -11 + 5.2 = -5.8, and each then adds its own offset of up to 1.5.
            float z = -11f + (i / 2) * 5.2f + (float)rng.NextDouble() * 1.5f;
            // The gift waits on the right beside the back rows.
            if (side > 0f && z is > -9.8f and < -5.6f) z += 4.4f;
            var pos = new Vector3(side * (5.2f + (float)rng.NextDouble() * 0.9f), 0f, z);
            // Numbers from 40 keep these names and turns apart from the props outside the frame,
            // which use 0 to 9 and 20 to 25.
            Prop(world, root, theme, pos, 0.5f + (float)rng.NextDouble() * 0.25f, 40 + i);
        }
        // Props beyond the side borders, 8.2 to 12.2 from the middle. Sides alternate while z
        // advances by 2.6, so neighbours on one side are about 5.2 apart.
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var pos = new Vector3(side * (8.2f + (float)rng.NextDouble() * 4f), 0f, -12f + i * 2.6f + (float)rng.NextDouble());
            Prop(world, root, theme, pos, 0.8f + (float)rng.NextDouble() * 0.6f, i);
        }
        // A row of larger props behind the back border at z = 10.6, yet in front of the sky, as z
        // stays between 12.5 and 15.
        for (int i = 0; i < 6; i++)
        {
            var pos = new Vector3(-9f + i * 3.6f + (float)rng.NextDouble(), 0f, 12.5f + (float)rng.NextDouble() * 2.5f);
            Prop(world, root, theme, pos, 1.1f + (float)rng.NextDouble() * 0.6f, i + 20);
        }
        return root;
    }

    /// <summary>
    /// Builds one prop from a few parts under a parent object. Parts are laid out at full size from
    /// y = 0 upwards, and the parent's uniform scale shrinks or grows offsets and sizes together,
    /// so the prop keeps its proportions and stays on the ground.
    /// </summary>
    static void Prop(World world, GameObject root, Theme theme, Vector3 at, float size, int n)
    {
        var prop = world.CreateObject("prop_" + n, root.Transform);
        prop.Transform.LocalPosition = at;
        prop.Transform.LocalScale = new Vector3(size);
        // The turn comes from n instead of the random stream, so it costs no draw: n = 40 gives
        // 1880 % 360 = 80 degrees.
        prop.Transform.EulerAngles = new Vector3(0f, n * 47f % 360f, 0f);
        var color = Color.FromHex(theme.Prop);
        // A Decor value without a case here would leave an empty object in the scene, with no
        // error.
        switch (theme.Decor)
        {
            case Decor.Trees:
                Part(world, prop, PrimitiveShape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1f, 0.3f), Color.FromHex(0x7A4E2A));
                Part(world, prop, PrimitiveShape.Sphere, new Vector3(0, 1.5f, 0), new Vector3(1.4f), color);
                break;
            case Decor.Pines:
                Part(world, prop, PrimitiveShape.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.25f, 0.6f, 0.25f), Color.FromHex(0x6B4424));
                Part(world, prop, PrimitiveShape.Cone, new Vector3(0, 0.6f, 0), new Vector3(1.3f, 1.3f, 1.3f), color);
                Part(world, prop, PrimitiveShape.Cone, new Vector3(0, 1.3f, 0), new Vector3(0.95f, 1.1f, 0.95f), color.Scaled(1.15f));
                break;
            case Decor.Rocks:
                Part(world, prop, PrimitiveShape.Sphere, new Vector3(0, 0.3f, 0), new Vector3(1.3f, 0.8f, 1.1f), color);
                Part(world, prop, PrimitiveShape.Cube, new Vector3(0.4f, 0.5f, 0.2f), new Vector3(0.6f, 1f, 0.6f), color.Scaled(1.2f));
                break;
            case Decor.Cacti:
                Part(world, prop, PrimitiveShape.Capsule, new Vector3(0, 0.8f, 0), new Vector3(0.4f, 1.6f, 0.4f), color);
                Part(world, prop, PrimitiveShape.Capsule, new Vector3(0.35f, 0.9f, 0), new Vector3(0.25f, 0.7f, 0.25f), color.Scaled(1.1f));
                break;
            case Decor.Crystals:
                Part(world, prop, PrimitiveShape.Cone, new Vector3(0, 0.8f, 0), new Vector3(0.5f, 1.6f, 0.5f), color, glow: true);
                Part(world, prop, PrimitiveShape.Cone, new Vector3(0.35f, 0.5f, 0.1f), new Vector3(0.35f, 1f, 0.35f), color.Scaled(0.8f), glow: true);
                break;
            case Decor.Mushrooms:
                Part(world, prop, PrimitiveShape.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.8f, 0.3f), Color.FromHex(0xF3E9D2));
                Part(world, prop, PrimitiveShape.Sphere, new Vector3(0, 0.85f, 0), new Vector3(1.1f, 0.5f, 1.1f), color);
                break;
            case Decor.Snowmen:
                Part(world, prop, PrimitiveShape.Sphere, new Vector3(0, 0.4f, 0), new Vector3(0.8f), color);
                Part(world, prop, PrimitiveShape.Sphere, new Vector3(0, 1f, 0), new Vector3(0.55f), color);
                Part(world, prop, PrimitiveShape.Cone, new Vector3(0, 1f, 0.3f), new Vector3(0.1f, 0.3f, 0.1f), Color.FromHex(0xFF8A1F));
                break;
            case Decor.Palms:
                Part(world, prop, PrimitiveShape.Cylinder, new Vector3(0, 0.9f, 0), new Vector3(0.22f, 1.8f, 0.22f), Color.FromHex(0x9C7040));
                Part(world, prop, PrimitiveShape.Sphere, new Vector3(0, 1.9f, 0), new Vector3(1.6f, 0.35f, 1.6f), color);
                break;
            case Decor.Pillars:
                Part(world, prop, PrimitiveShape.Cylinder, new Vector3(0, 0.9f, 0), new Vector3(0.5f, 1.8f, 0.5f), color);
                Part(world, prop, PrimitiveShape.Cube, new Vector3(0, 1.85f, 0), new Vector3(0.8f, 0.2f, 0.8f), color.Scaled(0.9f));
                break;
            case Decor.Lava:
                Part(world, prop, PrimitiveShape.Sphere, new Vector3(0, 0.2f, 0), new Vector3(1.2f, 0.6f, 1.2f), Color.FromHex(0x3A2E2B));
                Part(world, prop, PrimitiveShape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.05f, 0.5f), color, glow: true);
                break;
            case Decor.Lanterns:
                Part(world, prop, PrimitiveShape.Cylinder, new Vector3(0, 0.8f, 0), new Vector3(0.08f, 1.6f, 0.08f), Color.FromHex(0x4A3A2A));
                Part(world, prop, PrimitiveShape.Sphere, new Vector3(0, 1.7f, 0), new Vector3(0.5f, 0.6f, 0.5f), color, glow: true);
                break;
        }
    }

    /// <summary>A glowing backdrop beyond the far edge with a few clouds, seen at the top of the board's view.</summary>
    static void Sky(World world, GameObject root, Theme theme, Random rng)
    {
        var sky = Color.FromHex(theme.Sky);
        var wall = world.CreateObject("sky", root.Transform);
        // The wall spans 22 in height around y = 9, from -2 to 20, so its foot is hidden below the
        // ground.
        wall.Transform.LocalPosition = new Vector3(0f, 9f, 16.5f);
        wall.Transform.LocalScale = new Vector3(90f, 22f, 0.5f);
        // Shape is left at the renderer's default here, unlike the puffs below. The emission of
        // 0.7 keeps the sky bright whatever light falls on it.
        var mesh = wall.AddComponent<MeshRenderer>();
        mesh.Color = sky;
        mesh.Emission = sky.Scaled(0.7f);
        mesh.CastShadow = false;
        for (int i = 0; i < 6; i++)
        {
            var cloud = world.CreateObject("cloud_" + i, root.Transform);
            // Clouds stand at z = 16, half a unit before the wall, or it would cover them. Steps
            // of 9.5 with up to 3 of random shift spread them from -24 to 26.5 without changing
            // their order.
            cloud.Transform.LocalPosition = new Vector3(-24f + i * 9.5f + (float)rng.NextDouble() * 3f, 3f + (float)rng.NextDouble() * 5f, 16f);
            for (int puff = 0; puff < 3; puff++)
            {
                var p = world.CreateObject("puff", cloud.Transform);
                // Puffs sit at -1.6, 0 and 1.6; the middle one is larger and raised by 0.5 to give
                // the cloud its hump.
                p.Transform.LocalPosition = new Vector3((puff - 1) * 1.6f, puff == 1 ? 0.5f : 0f, 0f);
                p.Transform.LocalScale = new Vector3(puff == 1 ? 3.2f : 2.4f, puff == 1 ? 2.2f : 1.6f, 0.6f);
                var m = p.AddComponent<MeshRenderer>();
                m.Shape = PrimitiveShape.Sphere;
                m.Color = Color.White;
                m.Emission = new Color(0.55f, 0.55f, 0.6f);
                m.CastShadow = false;
            }
        }
    }

    /// <summary>Little tufts and pebbles over the field, so the battle ground is not a bare sheet.</summary>
    static void Scatter(World world, GameObject root, Theme theme, Random rng)
    {
        // The details reuse the theme's border, ground and prop colours, so a new theme needs no
        // extra entries for them.
        var tuft = Color.FromHex(theme.Accent);
        var pebble = Color.FromHex(theme.Ground).Scaled(0.8f);
        var bloom = Color.FromHex(theme.Prop);
        for (int i = 0; i < 46; i++)
        {
            // Takes x, then z, then a turn below: three draws per detail, whichever kind it
            // becomes. x covers -6 to 6 and z -12 to 10.
            var at = new Vector3(-6f + (float)rng.NextDouble() * 12f, 0f, -12f + (float)rng.NextDouble() * 22f);
            var bit = world.CreateObject("detail_" + i, root.Transform);
            bit.Transform.LocalPosition = at;
            bit.Transform.EulerAngles = new Vector3(0f, (float)rng.NextDouble() * 360f, 0f);
            switch (i % 3)
            {
                case 0:
                    // Three blades side by side at x = -0.07, 0 and 0.07, with heights 0.18, 0.21
                    // and 0.24; b % 2 sets the middle one back by 0.05.
                    for (int b = 0; b < 3; b++)
                        Part(world, bit, PrimitiveShape.Cone, new Vector3((b - 1) * 0.07f, 0.08f, (b % 2) * 0.05f), new Vector3(0.06f, 0.18f + b * 0.03f, 0.06f), tuft);
                    break;
                case 1:
                    Part(world, bit, PrimitiveShape.Sphere, new Vector3(0f, 0.02f, 0f), new Vector3(0.22f, 0.08f, 0.16f), pebble);
                    break;
                default:
                    Part(world, bit, PrimitiveShape.Sphere, new Vector3(0f, 0.06f, 0f), new Vector3(0.09f), bloom);
                    break;
            }
            // Has to come after the parts are added, because it switches off shadows on the
            // renderers found at that moment.
            foreach (var mesh in bit.GetComponentsInChildren<MeshRenderer>()) mesh.CastShadow = false;
        }
    }

    internal static void Box(World world, GameObject root, string name, Vector3 pos, Vector3 size, Color color) =>
        Part(world, root, PrimitiveShape.Cube, pos, size, color, name: name).CastShadow = false;

    /// <summary>
    /// Makes one coloured primitive as a child of prop, with pos and size in the parent's local
    /// space, so a scaled parent scales it too. Shadow casting is left at the renderer's default;
    /// Box, Raised and Scatter turn it off afterwards, Prop does not.
    /// </summary>
    internal static MeshRenderer Part(World world, GameObject prop, PrimitiveShape shape, Vector3 pos, Vector3 size, Color color, bool glow = false, string? name = null)
    {
        // Without a name the object is called after its shape, such as "cylinder", so siblings may
        // share a name.
        var go = world.CreateObject(name ?? shape.ToString().ToLowerInvariant(), prop.Transform);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = size;
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = color;
        // A glowing part emits 0.6 of the colour passed in, so a part given a darker shade also
        // glows less.
        if (glow) mesh.Emission = color.Scaled(0.6f);
        return mesh;
    }
}
