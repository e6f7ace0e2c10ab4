namespace BeastsAndBows.Game.Content;

/// <summary>Which enemy kind each entry of the new-enemy levels brings: families in turn, evolutions rising.</summary>
public static class EnemyKinds
{
    public static (animal_type family, evolution evolution) IntroducedAt(int entry) =>
        ((animal_type)(entry % 2), (evolution)Math.Min(entry / 2, 14));
}
