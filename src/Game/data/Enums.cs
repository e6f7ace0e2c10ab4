namespace BeastsAndBows.Game;

/// <summary>Family of a unit; allies and enemies share the two.</summary>
public enum animal_type { animal = 0, human = 1 }

/// <summary>Rank within a family; the stored value is the evolution number minus one.</summary>
public enum evolution { e1 = 0, e2, e3, e4, e5, e6, e7, e8, e9, e10, e11, e12, e13, e14, e15 }

public enum winstatus { none = 0, win = 1, lose = 2 }

public static class EvolutionRange
{
    public const int Count = 15;
    public static bool IsValid(int value) => value >= 0 && value < Count;
    public static bool IsValidFamily(int value) => value is 0 or 1;
}
