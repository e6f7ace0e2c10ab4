using BeastsAndBows.Engine.Scene;

namespace BeastsAndBows.Game;

/// <summary>
/// Marks a button that opens a video ad. The focus ring never starts on one, so a stray Enter plays no
/// ad; the player reaches it with Tab.
/// </summary>
public sealed class AdOffer : Component
{
}
