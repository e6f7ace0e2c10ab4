using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// The last picture presented, kept in a render target of the window's size, so that a frame in which
/// only a small part changed redraws that part alone and copies the whole to the screen. Only where a
/// window unit is one pixel (on a high-DPI screen the interface is laid out in window units, the target
/// in pixels), and only for the frames of the board's idle motion: a moving frame is drawn straight.
/// </summary>
public sealed class RetainedPicture : IDisposable
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;

    RenderTexture2D target;

    /// <summary>True while the target holds the picture on the screen.</summary>
    public bool Holds { get; set; }

    /// <summary>Whether frames of this size can be kept (the target is made or remade for it).</summary>
    public bool Usable(int width, int height)
    {
        if (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) return false;
        return Made(width, height);
    }

    bool Made(int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        Holds = false;
        target = Raylib.LoadRenderTexture(width, height);
        return target.Id != 0;
    }

    /// <summary>The parts of a frame drawn into the target ahead: the backdrop, the scene, the interface.</summary>
    public const int WarmParts = 3;

    /// <summary>How many of the frame's parts were drawn into the target ahead, one a tick.</summary>
    public int Warmed { get; private set; }

    /// <summary>
    /// The software GL builds its programs for a target's format at the first frame drawn into one and
    /// copied from it, which alone takes a few ticks' time. The copy is made once as the window opens (a
    /// cleared target into its first plain frame); the loop then draws one part of a frame into the
    /// target a tick ahead of the first kept frame, so no tick pays for all of it. Returns the part to
    /// draw; the target then holds no picture.
    /// </summary>
    public int NextWarmPart()
    {
        Holds = false;
        return Warmed++;
    }

    /// <summary>Between BeginDrawing and EndDrawing of the window's first plain frame: a black picture, copied from the target.</summary>
    public void Open(int width, int height)
    {
        // The drawable takes the window's new size at this frame's swap: the target is made for that size.
        if (!Made(width, height)) return;
        Begin();
        Raylib.ClearBackground(Color.Black);
        End();
        Present();
    }

    public void Begin() => Raylib.BeginTextureMode(target);

    public void End() => Raylib.EndTextureMode();

    /// <summary>Copies the kept picture to the screen's frame; between BeginDrawing and EndDrawing.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        int w = target.Texture.Width, h = target.Texture.Height;
        bool copied = Rendering.GlDirect.BlitColour(w, h);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        // A target's rows run bottom first.
        if (!copied) Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Color.White);
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
