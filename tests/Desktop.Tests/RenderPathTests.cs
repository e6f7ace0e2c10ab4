/*
 * Pins down how RenderPath.Choose picks between ray-cast parts and meshes from the user's choice
 * and the OpenGL version, together with the log line that explains it. Auto changes over at 4.2,
 * while an explicit choice wins whatever the version.
 */
using BeastsAndBows.Desktop.Rendering;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Tests;

public class RenderPathTests
{
    [Theory]
    [InlineData(RendererChoice.Auto, 4, 6, true, "renderer: ray-cast parts (OpenGL 4.6)")]
    [InlineData(RendererChoice.Auto, 4, 2, true, "renderer: ray-cast parts (OpenGL 4.2)")]
    // macOS stops at 4.1, an old or limited driver at 3.3: both draw meshes without trying the newer shaders.
    [InlineData(RendererChoice.Auto, 4, 1, false, "renderer: meshes (OpenGL 4.1; ray-cast parts need OpenGL 4.2)")]
    [InlineData(RendererChoice.Auto, 3, 3, false, "renderer: meshes (OpenGL 3.3; ray-cast parts need OpenGL 4.2)")]
    [InlineData(RendererChoice.Auto, 0, 0, false, "renderer: meshes (an OpenGL of unknown version; ray-cast parts need OpenGL 4.2)")]
    [InlineData(RendererChoice.Meshes, 4, 6, false, "renderer: meshes, as asked (OpenGL 4.6)")]
    [InlineData(RendererChoice.RayCast, 4, 6, true, "renderer: ray-cast parts, as asked (OpenGL 4.6)")]
    [InlineData(RendererChoice.RayCast, 3, 3, true, "renderer: ray-cast parts, as asked, though OpenGL 3.3 is older than 4.2")]
    public void Picks_the_ray_cast_parts_only_where_the_driver_has_opengl_4_2_or_they_are_asked_for(
        RendererChoice choice, int major, int minor, bool rayCast, string log)
    {
        // The tuples compare by value, so decision and wording are checked at once, and a reworded
        // log line fails here too.
        Assert.Equal((rayCast, log), RenderPath.Choose(choice, (major, minor)));
    }
}
