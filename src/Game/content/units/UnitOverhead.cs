using System.Numerics;
using BeastsAndBows.Engine.Rendering;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// The interface pieces floating over a unit: its health bar, the evolution badge and the damage labels.
/// Each group is a small rect tree in canvas units, its object scaled down to world size.
/// </summary>
static class UnitOverhead
{
    /// <summary>World units per canvas unit of the floating pieces.</summary>
    public const float UnitsPerPixel = 0.01f;

    public static Image HealthBar(Transform root, bool enemy, float unitHeight, float unitWidth)
    {
        var bar = Group(root, "hp_bar", new Vector3(0, unitHeight + 0.25f, 0));
        float width = Math.Clamp(unitWidth * 0.8f, 0.7f, 1.3f) / UnitsPerPixel;
        var rect = bar.GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(width, 18f);

        var back = Element<Image>(bar.Transform, "hp_back", new Vector2(width, 18f));
        back.Color = new Color(0.08f, 0.08f, 0.1f, 0.85f);
        back.RaycastTarget = false;

        var fill = Element<Image>(bar.Transform, "hp_fill", new Vector2(width - 6f, 12f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 1f;
        fill.Color = enemy ? Color.FromHex(0xE53935) : Color.FromHex(0x43C046);
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>
    /// A round badge with the evolution's number at the left end of the health bar, so neighbouring
    /// evolutions are told apart at a glance; the ally hides it when the battle starts.
    /// </summary>
    public static GameObject EvolutionBadge(Transform healthBar, animal_type family, int index, float barWidth)
    {
        int tier = Grandeur.TierOf(index);
        float size = BadgeSize + 5f * tier;
        var badge = Element<Image>(healthBar, "evo_badge", new Vector2(size, size));
        badge.RectTransform.AnchoredPosition = new Vector2(-barWidth / 2f - size * 0.35f, 4f);
        badge.Sprite = (family == animal_type.animal ? AnimalBadges : HumanBadges)[tier];
        badge.RaycastTarget = false;
        var number = Element<Text>(badge.Transform, "txt_evo", new Vector2(size, size));
        number.Content = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        number.FontSize = index >= 9 ? 30f : 36f;
        number.Bold = true;
        number.Color = Color.White;
        number.OutlineColor = Color.FromHex(0x2A1B0E);
        number.OutlineWidth = 3f;
        number.Alignment = TextAlignment.MiddleCenter;
        number.RaycastTarget = false;
        return badge.GameObject;
    }

    const float BadgeSize = 56f;
    /// <summary>The badge's frame by tier: bronze, silver, gold, then legendary violet; higher tiers wear it thicker.</summary>
    static readonly uint[] TierFrames = { 0x9A5A2Au, 0xC9D2DAu, 0xF2C230u, 0xC040FFu };
    static readonly Sprite[] AnimalBadges = Badges("animal", Color.FromHex(0xE8892E));
    static readonly Sprite[] HumanBadges = Badges("human", Color.FromHex(0x2F86D6));

    static Sprite[] Badges(string family, Color fill) => TierFrames.Select((frame, tier) =>
        new Sprite($"evo_badge_{family}_{tier}", SpriteShape.Circle, fill) { OutlineColor = Color.FromHex(frame), OutlineWidth = 5f + 1.5f * tier }).ToArray();

    /// <summary>
    /// Four labels for the damage a unit takes, hidden until a hit shows one: white over enemies (the
    /// player's blows), red over allies (the enemy's), both on a dark edge to read over any ground.
    /// </summary>
    public static Text[] DamageLabels(Transform root, bool enemy, float unitHeight)
    {
        var canvas = Group(root, "damage_canvas", new Vector3(0, unitHeight * 0.75f, 0), unitsPerCanvasUnit: 1f);
        canvas.GetComponent<RectTransform>()!.SizeDelta = new Vector2(240f, 80f);
        var face = enemy ? Color.FromHex(0xFFFFFF) : Color.FromHex(0xFF3B2E);
        var edge = enemy ? Color.FromHex(0x3A1A08) : Color.FromHex(0x2A0804);
        var labels = new Text[4];
        for (int k = 0; k < labels.Length; k++)
        {
            var label = Element<Text>(canvas.Transform, "txt_damage_" + k, new Vector2(220f, 60f));
            Style(label, face);
            label.Content = "-0";
            label.OutlineColor = edge;
            label.OutlineWidth = 5f;
            label.RaycastTarget = false;
            label.GameObject.SetActive(false);
            labels[k] = label;
        }
        return labels;
    }

    static void Style(Text t, Color color)
    {
        t.Content = "+0";
        t.FontSize = 40f;
        t.Bold = true;
        t.Color = color;
        t.Alignment = TextAlignment.MiddleCenter;
    }

    /// <summary>A small canvas hanging in the scene; <paramref name="unitsPerCanvasUnit"/> world units per canvas unit.</summary>
    static GameObject Group(Transform root, string name, Vector3 position, float unitsPerCanvasUnit = UnitsPerPixel)
    {
        var go = new GameObject(root.GameObject.World, name, root);
        go.Layer = Engine.Physics.Layers.UI;
        go.Transform.LocalPosition = position;
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerCanvasUnit = unitsPerCanvasUnit;
        return go;
    }

    static T Element<T>(Transform parent, string name, Vector2 size) where T : Graphic, new()
    {
        var go = new GameObject(parent.GameObject.World, name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        return go.AddComponent<T>();
    }
}
