using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>One box of the roulette with its multiplier.</summary>
public class BoxRW : Behaviour
{
    public int RW;
}
