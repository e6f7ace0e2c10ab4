using BeastsAndBows.Engine.Physics;

namespace BeastsAndBows.Game.Content;

/// <summary>The game's named object layers, defined in one place so every builder agrees on them.</summary>
public static class ContentLayers
{
    public const int Ally = 8;
    public const int Enemy = 9;
    public const int Grid = 10;
    public const int Ground = 11;
    public const int Projectile = 12;

    /// <summary>Names the layers; harmless to call again (the templates call it on every build).</summary>
    public static void Ensure()
    {
        Layers.Define(Ally, "ally");
        Layers.Define(Enemy, "enemy");
        Layers.Define(Grid, "grid");
        Layers.Define(Ground, "ground");
        Layers.Define(Projectile, "projectile");
    }
}
