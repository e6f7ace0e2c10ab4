using System.Numerics;
using BeastsAndBows.Desktop.Platform;
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Engine.Scene;
using BeastsAndBows.Engine.UI;
using BeastsAndBows.Game;
using BeastsAndBows.Sdks.Ads;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BeastsAndBows.Desktop.Interface;

/// <summary>
/// The simulated ad on screen: a full-window "Advertisement" card with its countdown and close
/// button while a full-screen ad shows, and the banner strip at the bottom while it is shown.
/// While the card is up it takes the mouse, so the game below gets no clicks.
/// </summary>
public sealed class AdOverlay : IOverlay
{
    static readonly RlColor Dim = new(8, 10, 20, 225);
    static readonly RlColor Card = new(246, 246, 250, 255);
    static readonly RlColor Ink = new(30, 34, 48, 255);
    static readonly RlColor Muted = new(110, 116, 135, 255);
    static readonly RlColor Accent = new(255, 176, 32, 255);
    static readonly RlColor Track = new(215, 218, 228, 255);
    static readonly RlColor CloseOn = new(40, 44, 60, 255);
    static readonly RlColor CloseOff = new(190, 194, 205, 255);

    UiFonts? fonts;
    IntPtr fontsWindow;
    bool swallow;
    bool pressOnClose;
    bool wasHeld;

    /// <summary>True while an ad shows, and until the button that closed it is let go.</summary>
    public bool CapturesPointer => swallow;

    /// <summary>Where the close button is, in window pixels: the top-right corner of the card.</summary>
    public static Rectangle CloseButton(Viewport v)
    {
        var card = CardRect(v);
        float size = MathF.Max(24f, v.Width * 0.09f);
        return new Rectangle(card.X + card.Width - size - v.Width * 0.03f, card.Y + v.Width * 0.03f, size, size);
    }

    public static Rectangle CardRect(Viewport v)
    {
        float w = v.Width * 0.84f, h = v.Height * 0.52f;
        return new Rectangle(v.X + (v.Width - w) / 2f, v.Y + (v.Height - h) / 2f, w, h);
    }

    /// <summary>The banner strip along the bottom of the game's screen.</summary>
    public static Rectangle BannerStrip(Viewport v)
    {
        float h = MathF.Max(20f, v.Height * 0.075f);
        return new Rectangle(v.X, v.Y + v.Height - h, v.Width, h);
    }

    public static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    public void Update(World world, Viewport viewport)
    {
        // The demo has no game and so no ads.
        if (world.Services.Find<GameServices>()?.Ads is not { } sdk) return;
        var ad = sdk.Showing;
        // The game's pointer, so a replayed script or the built-in player closes the card as the mouse does.
        // Its edges are the overlay's own: while the card takes the pointer the game is shown it let go.
        var pointer = world.Pointer;
        bool pressed = pointer.Held && !wasHeld, released = !pointer.Held && wasHeld;
        wasHeld = pointer.Held;
        if (ad != null)
        {
            swallow = true;
            // Keys close it as its close button does (the window then keeps them from the game below).
            var keys = world.Keyboard;
            if (ad.CanClose && (KeyBindings.WasReported(keys, KeyAction.Back) || KeyBindings.WasReported(keys, KeyAction.Press)))
                sdk.PressClose();
            var at = viewport.Origin + pointer.Position;
            var close = CloseButton(viewport);
            if (pressed) pressOnClose = Contains(close, at);
            // A click is a press and a release on the button, so letting go elsewhere changes one's mind.
            if (released)
            {
                if (pressOnClose && Contains(close, at)) sdk.PressClose();
                pressOnClose = false;
            }
        }
        else
        {
            pressOnClose = false;
            if (swallow && !pointer.Held) swallow = false;
        }

#if DEBUG
        // Until the game asks for videos on its own buttons, F9 asks for one the way a reward button would.
        if (ad == null && Raylib.IsKeyPressed(KeyboardKey.F9)) RequestDebugVideo(world);
#endif
    }

    static void RequestDebugVideo(World world)
    {
        var facade = AdsAdapter.instance;
        if (!Component.IsAlive(facade)) return;
        world.Log.Info("debug: rewarded video requested (F9)");
        facade!.ShowRewardedVideo(
            () => { world.Log.Info("debug: rewarded video completed"); Toast("Reward granted", true); },
            () => { world.Log.Info("debug: rewarded video refused"); Toast("Try again", false); },
            "debug_f9");
    }

    static void Toast(string text, bool success)
    {
        var hub = UIController.instace;
        if (Component.IsAlive(hub) && Component.IsAlive(hub!.NotiPopup)) hub.NotiPopup!.ShowNoti(text, success);
    }

    uint shownFrames;

    /// <summary>The banner's colour while it shows; the card's countdown moves all the time, so it is new every frame.</summary>
    public uint Look(World world)
    {
        if (world.Services.Find<GameServices>()?.Ads is not { } sdk) return 0;
        if (sdk.Showing != null) return ++shownFrames | 1u << 31;
        return sdk.VisibleBanner is { } banner ? (uint)banner.Background.GetHashCode() | 1u : 0u;
    }

    public void Draw(World world, Viewport viewport)
    {
        if (world.Services.Find<GameServices>()?.Ads is not { } sdk) return;
        if (sdk.VisibleBanner is { } banner) DrawBanner(Fonts(), viewport, banner.Background);
        if (sdk.Showing is { } ad) DrawCard(Fonts(), viewport, ad, world);
    }

    public void UseFonts(UiFonts shared)
    {
        fonts = shared;
        unsafe { fontsWindow = (IntPtr)Raylib.GetWindowHandle(); }
    }

    UiFonts Fonts()
    {
        // A new window has a new GL context; a font from the last one is gone with it.
        IntPtr window;
        unsafe { window = (IntPtr)Raylib.GetWindowHandle(); }
        if (fonts == null || fontsWindow != window)
        {
            fonts = new UiFonts(_ => { });
            fontsWindow = window;
        }
        return fonts!;
    }

    static void DrawBanner(UiFonts font, Viewport v, Engine.Rendering.Color background)
    {
        var strip = BannerStrip(v);
        Raylib.DrawRectangleRec(strip, ToRl(background));
        // The creative keeps the classic 320×50 shape inside the strip.
        float h = strip.Height * 0.9f, w = MathF.Min(strip.Width * 0.96f, h * 6.4f);
        var creative = new Rectangle(strip.X + (strip.Width - w) / 2f, strip.Y + (strip.Height - h) / 2f, w, h);
        Raylib.DrawRectangleRounded(creative, 0.2f, 8, new RlColor(250, 250, 252, 255));
        Raylib.DrawRectangleRoundedLinesEx(creative, 0.2f, 8, 1.5f, Track);
        var tag = new Rectangle(creative.X + h * 0.15f, creative.Y + h * 0.2f, h * 0.9f, h * 0.6f);
        Raylib.DrawRectangleRounded(tag, 0.3f, 6, Accent);
        font.Draw("ad.banner.tag", "Ad", tag, h * 0.36f, TextAlignment.MiddleCenter, true, Ink, null, 0);
        var text = new Rectangle(tag.X + tag.Width + h * 0.2f, creative.Y, creative.Width - tag.Width - h * 0.6f, creative.Height);
        font.Draw("ad.banner.text", "Simulated banner ad", text, h * 0.34f, TextAlignment.MiddleLeft, false, Muted, null, 0, wrap: false);
    }

    static void DrawCard(UiFonts font, Viewport v, ShownAd ad, World world)
    {
        Raylib.DrawRectangle(v.X, v.Y, v.Width, v.Height, Dim);
        var card = CardRect(v);
        float u = v.Width / 100f;
        Raylib.DrawRectangleRounded(card, 0.08f, 12, Card);

        var title = new Rectangle(card.X, card.Y + card.Height * 0.14f, card.Width, u * 9f);
        font.Draw("ad.title", "Advertisement", title, u * 7.5f, TextAlignment.MiddleCenter, true, Ink, null, 0, wrap: false);
        var kind = new Rectangle(card.X, title.Y + title.Height + u * 2f, card.Width, u * 6f);
        font.Draw("ad.kind", ad.IsRewarded ? "Rewarded video" : "Interstitial", kind, u * 4.5f, TextAlignment.MiddleCenter, false, Muted, null, 0, wrap: false);
        var source = new Rectangle(card.X, kind.Y + kind.Height, card.Width, u * 5f);
        font.Draw("ad.source", ad.Info.NetworkName, source, u * 3.5f, TextAlignment.MiddleCenter, false, Muted, null, 0, wrap: false);

        // The countdown: seconds left, and a bar that fills towards the reward or the close button.
        double wait = ad.Elapsed + ad.SecondsLeft;
        float done = wait <= 0 ? 1f : (float)Math.Clamp(1 - ad.SecondsLeft / wait, 0, 1);
        int seconds = (int)Math.Ceiling(ad.SecondsLeft);
        string countdown = ad.IsRewarded
            ? ad.RewardGranted ? "Reward granted" : "Reward in " + seconds + " s"
            : seconds > 0 ? "Close in " + seconds + " s" : "You can close the ad";
        string note = ad.IsRewarded ? ad.RewardGranted ? "You can close the ad" : "Closing now gives no reward" : "";
        var bar = new Rectangle(card.X + card.Width * 0.12f, card.Y + card.Height * 0.62f, card.Width * 0.76f, u * 2.4f);
        Raylib.DrawRectangleRounded(bar, 1f, 8, Track);
        if (done > 0.01f) Raylib.DrawRectangleRounded(bar with { Width = bar.Width * done }, 1f, 8, Accent);
        var count = new Rectangle(card.X, bar.Y + bar.Height + u * 2.5f, card.Width, u * 7f);
        font.Draw("ad.countdown", countdown, count, u * 4.8f, TextAlignment.MiddleCenter, true, Ink, null, 0, wrap: false);
        var noteRect = new Rectangle(card.X, count.Y + count.Height, card.Width, u * 5f);
        font.Draw("ad.note", note, noteRect, u * 3.6f, TextAlignment.MiddleCenter, false, Muted, null, 0, wrap: false);

        var close = CloseButton(v);
        bool live = ad.CanClose;
        bool hover = live && Contains(close, v.Origin + world.Pointer.Position);
        var centre = new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
        Raylib.DrawCircleV(centre, close.Width / 2f, live ? (hover ? Accent : CloseOn) : CloseOff);
        float arm = close.Width * 0.22f, thick = MathF.Max(2f, close.Width * 0.09f);
        var cross = live ? RlColor.White : new RlColor(240, 240, 244, 255);
        Raylib.DrawLineEx(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), thick, cross);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, cross);

        // With keys or a pad in use the close button wears the focus ring, and the card names the key.
        var device = world.Keyboard.LastDevice;
        if (live && device != InputDevice.Pointer)
        {
            float ring = close.Width / 2f + MathF.Max(3f, close.Width * 0.16f);
            Raylib.DrawRing(centre, ring - MathF.Max(2.5f, close.Width * 0.1f), ring, 0, 360, 48, ToRl(InterfaceFocus.Look));
            var keyRect = new Rectangle(card.X, card.Y + card.Height * 0.86f, card.Width, u * 6f);
            string key = KeyBindings.FirstKey(KeyAction.Back, device == InputDevice.Gamepad);
            font.Draw("ad.key", "Press " + key + " to close", keyRect, u * 4.2f, TextAlignment.MiddleCenter, true, Ink, null, 0, wrap: false);
        }
    }

    static RlColor ToRl(Engine.Rendering.Color c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255),
        (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));
}
