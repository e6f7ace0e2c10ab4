using Raylib_cs;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>
/// The frame's blob shadows, gathered at half the viewport's resolution into a texture that starts
/// white and darkens under each shadow; the ground then multiplies its colour by it. Shadows are soft,
/// so half the pixels lose nothing, and one look-up in the ground's shading replaces hundreds of
/// blended squares over the full, multisampled screen. What is drawn is copied to a plain texture for
/// the ground to read: a software GL stops to finish all the frame's drawing so far when a texture
/// drawn into in the same frame is read, and a copy costs it only the mask's own drawing.
/// </summary>
public sealed class ShadowMask : IDisposable
{
    RenderTexture2D target;
    Texture2D copy;
    bool loaded, copied;

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>The texture to read the frame's mask from.</summary>
    public uint TextureId => copied ? copy.Id : target.Texture.Id;

    /// <summary>Binds the mask, sized for a viewport of these framebuffer pixels, cleared to no shadow; Raylib's batch must be flushed first.</summary>
    public void Begin(int viewportWidth, int viewportHeight)
    {
        int w = Math.Max(1, (viewportWidth + 1) / 2), h = Math.Max(1, (viewportHeight + 1) / 2);
        if (!loaded || w != Width || h != Height)
        {
            Unload();
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            copy = new Texture2D { Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            unsafe { copy.Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1); }
            Raylib.SetTextureFilter(copy, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(copy, TextureWrap.Clamp);
            loaded = true;
            Width = w;
            Height = h;
        }
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Copies what was drawn for the ground to read, and binds the window's framebuffer again.</summary>
    public void End()
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(copy.Id);
        copied = GlDirect.CopyToBoundTexture(Width, Height);
        Rlgl.DisableTexture();
        Rlgl.DisableFramebuffer();
    }

    void Unload()
    {
        if (!loaded) return;
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadTexture(copy);
        loaded = false;
    }

    public void Dispose() => Unload();
}
