/*
 * Turns one line of UTF-8 text into quads for a shader that works out face and outline together.
 * Create builds and checks the shader, giving null when it is unusable, and UiFonts then draws
 * copies instead. Draw sets the uniforms that hold for the whole line, then walks the text,
 * filling a slot of the shared rects array and queuing a quad for each glyph that is not a space
 * or tab. Flush uploads the filled slots and draws the queued quads, after which the slots can be
 * reused.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BeastsAndBows.Desktop.Interface;

/// <summary>
/// Draws an outlined line of text in one pass: each glyph's quad, grown by the outline, reads the atlas at
/// the pixel and at eight points around it and puts the face over the outline, where the plain way draws
/// the whole label eight more times. The result is the same as eight copies under the face.
/// </summary>
sealed unsafe class OutlinedText : IDisposable
{
    // Glyphs whose atlas rects fit in one upload; a longer line is drawn in several.
    const int MaxGlyphs = 64;

    /// <summary>
    /// The slot number arrives as a byte scaled to 0..1; adding 0.5 before the cut to int keeps
    /// slot 3 from turning into 2 when the product comes out as 2.9999.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        flat out int glyph;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            // The vertex colour carries which glyph of the line this quad is.
            glyph = int(vertexColor.r * 255.0 + 0.5);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The size of rects here must match MaxGlyphs. With an outline alpha of 0.5 and two samples
    /// fully covered, clear is 0.25; where the face covers 0.2, the outline adds 0.75 * 0.8 = 0.6,
    /// so alpha is 0.8 before opacity.
    /// </summary>
    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        flat in int glyph;
        uniform sampler2D texture0;
        uniform vec4 rects[64];
        uniform vec4 face;
        uniform vec4 outline;
        uniform float radius;
        uniform float opacity;
        out vec4 finalColor;
        const vec2 around[8] = vec2[8](vec2(1.0, 0.0), vec2(0.70710678, 0.70710678), vec2(0.0, 1.0), vec2(-0.70710678, 0.70710678),
            vec2(-1.0, 0.0), vec2(-0.70710678, -0.70710678), vec2(0.0, -1.0), vec2(0.70710678, -0.70710678));

        // A copy of the glyph covers only its own padded rect of the atlas: nothing of a neighbour leaks in.
        float Cover(vec2 texel, vec4 rect, vec2 size)
        {
            float inside = step(rect.x, texel.x) * step(texel.x, rect.z) * step(rect.y, texel.y) * step(texel.y, rect.w);
            return inside * texture(texture0, texel / size).a;
        }

        void main()
        {
            vec2 size = vec2(textureSize(texture0, 0));
            vec4 rect = rects[glyph];
            vec2 at = fragTexCoord * size;
            float f = face.a * Cover(at, rect, size);
            // What eight blended copies leave of the background.
            float clear = 1.0;
            for (int k = 0; k < 8; k++) clear *= 1.0 - outline.a * Cover(at - radius * around[k], rect, size);
            float o = (1.0 - clear) * (1.0 - f);
            float alpha = f + o;
            // Laid out opaque and faded as a whole: a fading label keeps its colour instead of showing its outline through.
            finalColor = vec4((face.rgb * f + outline.rgb * o) / max(alpha, 1e-6), alpha * opacity);
        }
        """;

    readonly Shader shader;
    readonly int rectsLoc, faceLoc, outlineLoc, radiusLoc, opacityLoc;
    readonly Vector4[] rects = new Vector4[MaxGlyphs];

    OutlinedText(Shader shader)
    {
        this.shader = shader;
        rectsLoc = Raylib.GetShaderLocation(shader, "rects");
        faceLoc = Raylib.GetShaderLocation(shader, "face");
        outlineLoc = Raylib.GetShaderLocation(shader, "outline");
        radiusLoc = Raylib.GetShaderLocation(shader, "radius");
        opacityLoc = Raylib.GetShaderLocation(shader, "opacity");
    }

    /// <summary>
    /// Raylib hands back its default shader when a build fails, and location -1 for a uniform that
    /// is missing or unused, so either one rejects the shader.
    /// </summary>
    bool IsValid => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && rectsLoc >= 0 && faceLoc >= 0 && outlineLoc >= 0 && radiusLoc >= 0 && opacityLoc >= 0;

    /// <summary>The shader, or null (said once in the log) when the GL cannot build it; outlines are then drawn as copies.</summary>
    public static OutlinedText? Create(Action<string> log, string fragmentSource = FragmentSource)
    {
        var text = new OutlinedText(Raylib.LoadShaderFromMemory(VertexSource, fragmentSource));
        if (text.IsValid) return text;
        text.Dispose();
        log("warning: the text outline shader did not build; outlines are drawn as eight copies of each label");
        return null;
    }

    /// <summary>One line, laid out as Raylib's DrawTextEx lays it out, at a whole-pixel origin.</summary>
    public void Draw(Font font, sbyte* text, Vector2 at, float fontPx, float spacing, RlColor colour, RlColor outlineColour, float outlinePx)
    {
        float scale = fontPx / font.BaseSize;
        float pad = font.GlyphPadding;
        // The shader samples in atlas texels, not window pixels: a 96-pixel atlas drawn at 24 has
        // scale 0.25, so a 2-pixel outline reaches 8 texels.
        float radius = outlinePx / scale;
        Raylib.BeginShaderMode(shader);
        // BeginShaderMode only chooses the shader for the batch, while SetUniform writes to the
        // program bound in GL, so it must be bound first.
        Rlgl.EnableShader(shader.Id);
        float opacity = colour.A / 255f;
        Set(faceLoc, colour, 1f);
        // The shader multiplies the finished pixel by opacity, so the outline's own alpha is
        // divided by it beforehand: outline 0.25 under a face of 0.5 is sent as 0.5 and ends at
        // 0.25 again. An outline stronger than the face is capped at 1.
        Set(outlineLoc, outlineColour, opacity > 0f ? MathF.Min(1f, outlineColour.A / 255f / opacity) : 0f);
        Rlgl.SetUniform(radiusLoc, &radius, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(opacityLoc, &opacity, (int)ShaderUniformDataType.Float, 1);
        int n = 0;
        float x = 0f;
        for (int i = 0; text[i] != 0;)
        {
            int bytes = 0;
            int codepoint = Raylib.GetCodepointNext(text + i, &bytes);
            int index = Raylib.GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                if (n == MaxGlyphs)
                {
                    Flush(n);
                    n = 0;
                }
                rects[n] = new Vector4(rec.X - pad, rec.Y - pad, rec.X + rec.Width + pad, rec.Y + rec.Height + pad);
                // Source and target grow by the same margin, radius texels being outlinePx pixels,
                // so the glyph keeps its scale. The source may reach over neighbouring glyphs; the
                // rect stored above masks them out.
                var source = new Rectangle(rec.X - pad - radius, rec.Y - pad - radius, rec.Width + 2f * (pad + radius), rec.Height + 2f * (pad + radius));
                var target = new Rectangle(at.X + x + glyph.OffsetX * scale - pad * scale - outlinePx, at.Y + glyph.OffsetY * scale - pad * scale - outlinePx,
                    (rec.Width + 2f * pad) * scale + 2f * outlinePx, (rec.Height + 2f * pad) * scale + 2f * outlinePx);
                Raylib.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, new RlColor((byte)n, (byte)0, (byte)0, (byte)255));
                n++;
            }
            // Spaces take no slot but still move the pen; a glyph without an advance moves it by
            // its rect's width.
            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
            i += bytes;
        }
        if (n > 0) Flush(n);
        Raylib.EndShaderMode();
    }

    /// <summary>The rects go up just before the quads that index them are drawn.</summary>
    void Flush(int n)
    {
        // Drawing a batch leaves the program unbound, so a second flush in one line has to bind it
        // again; the other uniforms stay stored in the program.
        Rlgl.EnableShader(shader.Id);
        fixed (Vector4* p = rects) Rlgl.SetUniform(rectsLoc, p, (int)ShaderUniformDataType.Vec4, n);
        Rlgl.DrawRenderBatchActive();
    }

    void Set(int loc, RlColor c, float alpha)
    {
        var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, alpha);
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>
    /// Also runs for a shader that Create rejects, which may be Raylib's shared default and must
    /// then stay loaded.
    /// </summary>
    public void Dispose()
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
    }
}
