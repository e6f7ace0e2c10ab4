using Raylib_cs;

namespace BeastsAndBows.Desktop;

/// <summary>
/// The frame's blob shadows, gathered at half the viewport's resolution into a texture that starts
/// white and darkens under each shadow; the ground then multiplies its colour by it. Shadows are soft,
/// so half the pixels lose nothing, and one look-up in the ground's shading replaces hundreds of
/// blended squares over the full, multisampled screen.
/// </summary>
public sealed class ShadowMask : IDisposable
{
    RenderTexture2D target;
    bool loaded;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public uint TextureId => target.Texture.Id;

    /// <summary>Binds the mask, sized for a viewport of these framebuffer pixels, cleared to no shadow; Raylib's batch must be flushed first.</summary>
    public void Begin(int viewportWidth, int viewportHeight)
    {
        int w = Math.Max(1, (viewportWidth + 1) / 2), h = Math.Max(1, (viewportHeight + 1) / 2);
        if (!loaded || w != Width || h != Height)
        {
            if (loaded) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            loaded = true;
            Width = w;
            Height = h;
        }
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
    }

    public void End() => Rlgl.DisableFramebuffer();

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
    }
}
