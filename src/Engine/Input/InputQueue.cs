using System.Numerics;

namespace BeastsAndBows.Engine.Input;

public enum InputEventKind { PointerMove, PointerDown, PointerUp, KeyDown, KeyUp }

/// <summary>One press, release or move as the window system delivered it; pointer positions in the game's screen pixels.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = default)
{
    public static InputEvent Move(Vector2 at) => new(InputEventKind.PointerMove, at);
    public static InputEvent Down(Vector2 at) => new(InputEventKind.PointerDown, at);
    public static InputEvent Up(Vector2 at) => new(InputEventKind.PointerUp, at);
    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, default, key);
    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, default, key);

    public bool IsPointer => Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp;
}

/// <summary>
/// Every press, release and move since the last frame, in the order they happened. The frame sees one
/// pointer reading, so a frame takes events until a second change of the button (or a second press of
/// the same key) would be lost in it; the rest waits for the next frame. A click shorter than a frame
/// is then a press on one frame and a release on the next, never nothing.
/// </summary>
public sealed class InputQueue
{
    // A queue of structs grows once and then reuses its buffer: the frame allocates nothing.
    readonly Queue<InputEvent> events = new();

    public int Count => events.Count;

    public void Enqueue(InputEvent e) => events.Enqueue(e);

    public void Clear() => events.Clear();

    /// <summary>
    /// Feeds this frame's share of the events into the pointer and the keys. With <paramref name="pointerToo"/>
    /// false the pointer events are dropped (something else drives the pointer) and only keys go through.
    /// </summary>
    public void FeedFrame(PointerState pointer, KeyboardState keys, bool pointerToo = true)
    {
        bool held = pointer.Held, edge = false, moved = false;
        var at = pointer.Position;
        ulong pressed = 0;
        while (events.Count > 0)
        {
            var e = events.Peek();
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    if (!pointerToo) break;
                    // A reading that stays put is not the player reaching for the mouse.
                    if (e.Position != at) keys.PointerUsed();
                    at = e.Position;
                    moved = true;
                    break;
                case InputEventKind.PointerDown:
                case InputEventKind.PointerUp:
                    if (!pointerToo) break;
                    bool down = e.Kind == InputEventKind.PointerDown;
                    if (down != held)
                    {
                        if (edge) goto done;
                        edge = true;
                        held = down;
                    }
                    at = e.Position;
                    moved = true;
                    keys.PointerUsed();
                    break;
                case InputEventKind.KeyDown:
                    ulong bit = 1UL << (int)e.Key;
                    if ((pressed & bit) != 0) goto done;
                    pressed |= bit;
                    keys.Press(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    keys.Release(e.Key);
                    break;
            }
            events.Dequeue();
        }
    done:
        if (pointerToo && (edge || moved)) pointer.Feed(held, at);
    }
}
