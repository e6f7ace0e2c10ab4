/*
 * Works out a unit's colours from its evolution index and side, plus the weapon kind for humans.
 * Each factory first settles one base colour, the coat or the tunic, including the enemy
 * darkening, and then derives the lighter and darker shades from the result. Trim, metal, eyes and
 * magic are picked by side alone, while Finery decides when gold and allied eyes glow.
 * UnitAssembly calls one factory per unit and hands the palette to the model, projectile and
 * ornament code.
 */
using BeastsAndBows.Engine.Rendering;

namespace BeastsAndBows.Game.Content;

/// <summary>
/// The colours of one unit. Allies wear blue and teal, enemies red and purple on darker bodies;
/// gold marks the evolution and starts to glow near the top.
/// </summary>
sealed class UnitPalette
{
    /// <summary>
    /// The properties are init-only, so a palette can be passed between builders without one of
    /// them changing it for the next.
    /// </summary>
    public bool Enemy { get; init; }
    public Color Main { get; init; }
    public Color Light { get; init; }
    public Color Dark { get; init; }
    public Color Accent { get; init; }
    public Color Trim { get; init; }
    public Color TrimAlt { get; init; }
    public Color Metal { get; init; }
    public Color Horn { get; init; }
    public Color Eye { get; init; }
    /// <summary>
    /// Null means no glow: ModelKit.Mesh then leaves the renderer's emission untouched.
    /// </summary>
    public Color? EyeGlow { get; init; }
    public Color Skin { get; init; }
    public Color Hair { get; init; }
    public Color Pants { get; init; }
    public Color Boots { get; init; }
    public Color Wood { get; init; }
    /// <summary>
    /// Both factories set this same value themselves, so changing only the default here does not
    /// alter the units they build.
    /// </summary>
    public Color Gold { get; init; } = Color.FromHex(0xF2C230);
    public Color? GoldGlow { get; init; }
    /// <summary>Emissive colour of gems, banners and spells.</summary>
    public Color Magic { get; init; }

    /// <summary>
    /// The first of each pair becomes Trim and the second TrimAlt, which is what tells the sides
    /// apart on shared ornaments.
    /// </summary>
    static readonly Color allyTrim = Color.FromHex(0x2F80ED), allyTeal = Color.FromHex(0x1ABC9C);
    static readonly Color enemyTrim = Color.FromHex(0xC0392B), enemyPurple = Color.FromHex(0x8E44AD);
    static readonly Color gloom = Color.FromHex(0x3A1F3D);
    /// <summary>
    /// Blend target for Light in both factories; a larger fraction gives a paler shade.
    /// </summary>
    static readonly Color cream = Color.FromHex(0xF2E2C4);

    /// <summary>
    /// Dims first, then mixes in a quarter of gloom. A channel keeps 0.62 × 0.75 = 0.465 of its
    /// value plus 0.25 of gloom's, so different coats stay distinguishable while sharing a purple
    /// cast.
    /// </summary>
    static Color Darken(Color c) => Color.Lerp(c.Scaled(0.62f), gloom, 0.25f);

    public static UnitPalette ForAnimal(int index, bool enemy)
    {
        var fin = new Finery(index);
        var main = AnimalCoat(index);
        // Must precede the shades below: Light, Dark, Hair and Boots are computed from main and so
        // follow the darkening without a step of their own.
        if (enemy) main = Darken(main);
        // Enemies take less cream, 0.3 against 0.45, which keeps their light parts dusky too.
        var light = Color.Lerp(main, cream, enemy ? 0.3f : 0.45f);
        // Enemy eyes glow at every index, allied ones only once fin.Glow is set. Skin, Hair, Pants
        // and Boots are filled from the coat, so code reading those human slots still gets
        // matching fur shades.
        return new UnitPalette
        {
            Enemy = enemy,
            Main = main,
            Light = light,
            Dark = main.Scaled(0.38f),
            Accent = AnimalAccent(index, enemy),
            Trim = enemy ? enemyTrim : allyTrim,
            TrimAlt = enemy ? enemyPurple : allyTeal,
            Metal = enemy ? Color.FromHex(0x4A4550) : Color.FromHex(0xB8C4CC),
            Horn = enemy ? Color.FromHex(0x2B2326) : Color.FromHex(0xEDE3C8),
            Eye = enemy ? Color.FromHex(0xFF3B30) : Color.FromHex(0x1B1B1B),
            EyeGlow = enemy ? Color.FromHex(0xCC1010) : fin.Glow ? Color.FromHex(0x2AA8C8) : null,
            Gold = Color.FromHex(0xF2C230),
            GoldGlow = fin.Glow ? Color.FromHex(0x6A4A08) : null,
            Magic = enemy ? Color.FromHex(0xE040A0) : Color.FromHex(0x40E0F0),
            Skin = main, Hair = main.Scaled(0.6f), Pants = main, Boots = main.Scaled(0.38f),
            Wood = Color.FromHex(0x7A5230),
        };
    }

    public static UnitPalette ForHuman(int index, HumanKind kind, bool enemy)
    {
        var fin = new Finery(index);
        // The kind sets the hue; a kind without its own arm gets the orange tunic.
        var tunic = kind switch
        {
            HumanKind.Bow => Color.FromHex(0x4F8A3C),
            HumanKind.Staff => Color.FromHex(0x4460B8),
            HumanKind.Thrower => Color.FromHex(0xA86F3A),
            _ => Color.FromHex(0xE0862E),
        };
        // Higher evolutions wear richer, deeper cloth.
        tunic = Color.Lerp(tunic, tunic.Scaled(0.7f), fin.Rank);
        // Applied after the rank shading, so rank still shows on enemies. The tunic keeps 0.55 ×
        // 0.65 = 0.3575 of each channel and the rest comes from the dark red, leaving a trace of
        // the kind's hue.
        if (enemy) tunic = Color.Lerp(tunic.Scaled(0.55f), Color.FromHex(0x4A1030), 0.35f);
        // Light, Dark and Accent come from the final tunic. Skin, trousers and boots are fixed per
        // side, and hair varies with the index for allies only.
        return new UnitPalette
        {
            Enemy = enemy,
            Main = tunic,
            Light = Color.Lerp(tunic, cream, 0.4f),
            Dark = tunic.Scaled(0.5f),
            Accent = Color.Lerp(tunic, enemy ? enemyPurple : allyTeal, 0.5f),
            Trim = enemy ? enemyTrim : allyTrim,
            TrimAlt = enemy ? enemyPurple : allyTeal,
            Metal = enemy ? Color.FromHex(0x4A4550) : Color.FromHex(0xB8C4CC),
            Horn = Color.FromHex(0x2B2326),
            Eye = enemy ? Color.FromHex(0xFF3B30) : Color.FromHex(0x1B1B1B),
            EyeGlow = enemy ? Color.FromHex(0xCC1010) : fin.Glow ? Color.FromHex(0x2AA8C8) : null,
            Skin = enemy ? Color.FromHex(0x8FA07A) : Color.FromHex(0xF2C594),
            Hair = enemy ? Color.FromHex(0x1E1A1A) : HumanHair(index),
            Pants = enemy ? Color.FromHex(0x2E2530) : Color.FromHex(0x5B4632),
            Boots = enemy ? Color.FromHex(0x1C1418) : Color.FromHex(0x3B2A1E),
            Wood = Color.FromHex(0x8A5A2E),
            Gold = Color.FromHex(0xF2C230),
            GoldGlow = fin.Glow ? Color.FromHex(0x6A4A08) : null,
            Magic = enemy ? Color.FromHex(0xE040A0) : Color.FromHex(0x40E0F0),
        };
    }

    /// <summary>
    /// One coat per index, with each row holding neighbouring shades of one group. Index 14 and
    /// anything above it take the last colour.
    /// </summary>
    static Color AnimalCoat(int index) => Color.FromHex(index switch
    {
        0 => 0xD9967Au, 1 => 0x8A5A3Bu, 2 => 0x6E4A33u,
        3 => 0x9A9DA3u, 4 => 0x5F6470u,
        5 => 0x8B5E3Cu, 6 => 0x7A5230u, 7 => 0x5C4330u,
        8 => 0xD9A655u, 9 => 0xC8913Fu,
        10 => 0x9A958Cu, 11 => 0x7F7A72u,
        12 => 0xB87333u, 13 => 0xA0522Du, _ => 0x9E2A1Fu,
    });

    /// <summary>Manes, bristles, noses: a second fur colour per beast.</summary>
    static Color AnimalAccent(int index, bool enemy)
    {
        // Arms are tried from the top, so "<= 4" covers just 3 and 4. The bounds follow the rows
        // of AnimalCoat; move both together when regrouping.
        var c = Color.FromHex(index switch
        {
            <= 2 => 0x4A2E1Eu,
            <= 4 => 0xD8D8D0u,
            <= 7 => 0x3E2A1Au,
            <= 9 => 0x8B4A1Fu,
            <= 11 => 0x5E5A54u,
            _ => 0xE8B04Au,
        });
        // Darkened here because the caller uses the result as it is, unlike the coat, which
        // ForAnimal darkens itself.
        return enemy ? Darken(c) : c;
    }

    /// <summary>
    /// Repeats every five evolutions: index 7 gives 7 % 5 = 2, the same hair as indices 2 and 12.
    /// </summary>
    static Color HumanHair(int index) => Color.FromHex((index % 5) switch
    {
        0 => 0x5A3A22u, 1 => 0xD9B45Au, 2 => 0xA0442Au, 3 => 0x2A2220u, _ => 0x7A4A2Au,
    });
}
