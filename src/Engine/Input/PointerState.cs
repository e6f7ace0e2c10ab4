using System.Numerics;

namespace BeastsAndBows.Engine.Input;

/// <summary>
/// The pointer as the host reports it once per frame, in screen pixels with the origin at the top left.
/// </summary>
public sealed class PointerState
{
    bool held;
    bool fed;

    public bool Held => held;
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>Feeds the host's reading for the coming frame; press and release edges come from the change of the held flag.</summary>
    public void Feed(bool isHeld, Vector2 position)
    {
        fed = true;
        PressedThisFrame = isHeld && !held;
        ReleasedThisFrame = !isHeld && held;
        held = isHeld;
        Position = position;
    }

    /// <summary>
    /// The host keeps this frame's reading for itself (an ad card over the game took the click): the game
    /// sees the button let go and no press.
    /// </summary>
    public void Withhold()
    {
        if (!fed) Feed(held, Position);
        bool wasHeld = held ? !PressedThisFrame : ReleasedThisFrame;
        PressedThisFrame = false;
        ReleasedThisFrame = wasHeld;
        held = false;
    }

    /// <summary>A frame without a reading keeps the pointer where it was, with no edges.</summary>
    internal void BeginFrame()
    {
        if (!fed) Feed(held, Position);
        fed = false;
    }
}
