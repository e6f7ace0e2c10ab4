/*
 * Covers the viewport with a dimming layer and a message card while the world's store reports a
 * write fault. Update records whether there is one, for CapturesPointer to answer from, while Look
 * and Draw read the fault from the world themselves. Nothing is drawn until UseFonts has supplied
 * the fonts.
 */
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BeastsAndBows.Desktop.Interface;

/// <summary>
/// Says in the window that progress cannot be saved (a full disk, a profile that cannot be written),
/// for as long as that lasts. The game stands still meanwhile, so the card also takes the mouse.
/// </summary>
public sealed class SaveFaultOverlay : IOverlay
{
    static readonly RlColor Dim = new(8, 10, 20, 190);
    static readonly RlColor Card = new(252, 238, 236, 255);
    static readonly RlColor Edge = new(210, 60, 50, 255);
    static readonly RlColor Ink = new(70, 20, 16, 255);
    static readonly RlColor Muted = new(120, 80, 76, 255);

    UiFonts? fonts;
    bool showing;

    public bool CapturesPointer => showing;

    public void UseFonts(UiFonts shared) => fonts = shared;

    public void Update(World world, Viewport viewport) => showing = world.Store?.WriteFault != null;

    /// <summary>
    /// The lowest bit is forced on so that a message hashing to 0 still differs from the 0 of no
    /// fault.
    /// </summary>
    public uint Look(World world) => world.Store?.WriteFault is { } fault ? (uint)fault.Message.GetHashCode() | 1u : 0u;

    public void Draw(World world, Viewport v)
    {
        if (world.Store?.WriteFault is not { } fault || fonts == null) return;
        Raylib.DrawRectangle(v.X, v.Y, v.Width, v.Height, Dim);
        // One percent of the viewport's width: at 800 pixels u is 8 and the card 704 by 320.
        float u = v.Width / 100f;
        var card = new Rectangle(v.X + u * 6f, v.Y + v.Height * 0.36f, v.Width - u * 12f, u * 40f);
        Raylib.DrawRectangleRounded(card, 0.12f, 12, Card);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.12f, 12, MathF.Max(2f, u * 0.6f), Edge);

        var title = new Rectangle(card.X + u * 5f, card.Y + u * 4f, card.Width - u * 10f, u * 20f);
        // UiFonts compares keys by reference; a literal is the same object each frame, so the
        // layout is reused.
        fonts.Draw("savefault.message", fault.Message, title, u * 6f, TextAlignment.MiddleCenter, true, Ink, null, 0);
        var note = new Rectangle(card.X + u * 5f, title.Y + title.Height + u * 1f, card.Width - u * 10f, u * 12f);
        fonts.Draw("savefault.note", "The game waits and goes on by itself once it can save again.", note, u * 3.8f,
            TextAlignment.MiddleCenter, false, Muted, null, 0);
    }
}
