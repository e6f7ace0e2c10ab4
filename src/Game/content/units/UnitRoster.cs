namespace BeastsAndBows.Game.Content;

/// <summary>The beast an animal evolution is built as; the line climbs from boars to dragons.</summary>
enum Species { Boar, Wolf, Bear, Lion, Rhino, Dragon }

/// <summary>How a human evolution fights: from its cell with a bow, a staff or a thrown blade, or with long arms.</summary>
enum HumanKind { Bow, Staff, Thrower, LongArm }

/// <summary>Which evolution is which beast or fighter, and what the collection book calls it.</summary>
static class UnitRoster
{
    static readonly string[] animalNames =
    {
        "Piglet", "Boar", "Tusker", "Wolf", "Dire Wolf", "Bear", "Grizzly", "Cave Bear",
        "Young Lion", "Lion", "Rhino", "War Rhino", "Drake", "Wyvern", "Dragon",
    };

    static readonly string[] humanNames =
    {
        "Archer", "Apprentice", "Axe Thrower", "Mage", "Brawler", "Sorcerer", "Ranger", "Star Thrower",
        "Hunter", "Monk", "Sharpshooter", "Archmage", "Warlord", "High Sage", "Titan",
    };

    public static Species SpeciesOf(int index) => index switch
    {
        <= 2 => Species.Boar,
        <= 4 => Species.Wolf,
        <= 7 => Species.Bear,
        <= 9 => Species.Lion,
        <= 11 => Species.Rhino,
        _ => Species.Dragon,
    };

    /// <summary>Every fifth from the fifth stretches its arms, every fifth from the third throws a spinning blade; the rest shoot arrows (even) or cast fire (odd).</summary>
    public static HumanKind KindOf(int index) => (index % 5) switch
    {
        4 => HumanKind.LongArm,
        2 => HumanKind.Thrower,
        _ => index % 2 == 0 ? HumanKind.Bow : HumanKind.Staff,
    };

    public static bool IsLongArm(int index) => KindOf(index) == HumanKind.LongArm;

    public static string Name(animal_type family, int index) => family == animal_type.animal ? animalNames[index] : humanNames[index];
}

/// <summary>
/// The gold and armour an evolution wears, one more piece per step, so neighbours differ and the top
/// ones read as royalty: stripes, collar, cuffs, shoulder plates, greaves, back plate, gem, cape,
/// gilded tips, glow, wings, circlet, crown.
/// </summary>
readonly struct Finery(int index)
{
    public int Index => index;
    /// <summary>0 at the first evolution, 1 at the last.</summary>
    public float Rank => index / 14f;
    public int Stripes => Math.Min(index + 1, 3);
    public bool Collar => index >= 3;
    public bool Cuffs => index >= 4;
    public bool Shoulders => index >= 5;
    public bool Greaves => index >= 6;
    public bool BackPlate => index >= 7;
    public bool Gem => index >= 8;
    public bool Cape => index >= 9;
    public bool GildedTips => index >= 10;
    public bool Glow => index >= 11;
    public bool Wings => index >= 12;
    public bool Circlet => index == 13;
    public bool Crown => index >= 14;
}
