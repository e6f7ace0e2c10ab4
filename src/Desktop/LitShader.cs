/*
 * Holds the GLSL program that lights and fogs the scene, and the calls that feed it. The
 * constructor compiles it and looks up each uniform's location once, so a window with its graphics
 * context must already be open. SetScene then supplies light, camera and fog, and SetSurface the
 * colour, glow and unlit switch for what is drawn next. Uniforms keep their values until set
 * again, so a surface that differs from the last one needs its own SetSurface call.
 */
using System.Numerics;
using Raylib_cs;

namespace BeastsAndBows.Desktop;

/// <summary>
/// The scene's lighting: one directional light with a soft wrap, a sky/ground hemisphere ambient, a
/// little specular and rim, and fog towards the sky colour. Colour and glow are set per draw.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// Raylib binds the vertex attributes and the three matrices by these names, so renaming one
    /// cuts it off from its data. The normal is transformed with w = 0 so that translation cannot
    /// affect it.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// An unlit surface returns before light, glow and fog. Otherwise back faces flip their normal,
    /// so both sides of a thin surface are lit. The wrap term still gives light at right angles to
    /// the sun: ndl = 0 yields 0.375, squared and weighted to about 0.06, and it reaches zero at
    /// ndl = -0.6. Fog is squared, so halfway through the range only a quarter of the fog colour is
    /// mixed in, and it covers glow too.
    /// </summary>
    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = baseColor * texture(texture0, fragTexCoord);
            if (unlit == 1) { finalColor = albedo; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            float ndl = dot(n, l);
            // Half Lambert blended in, so shaded sides keep their shape instead of going flat.
            float wrap = clamp((ndl + 0.6) / 1.6, 0.0, 1.0);
            float diffuse = mix(max(ndl, 0.0), wrap * wrap, 0.45);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), 40.0) * 0.22 * smoothstep(0.0, 0.2, ndl);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
            vec3 color = albedo.rgb * (ambient + lightColor * diffuse)
                       + lightColor * spec + skyAmbient * rim + emission;
            float fog = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog);
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// A location is -1 when the linked program has no active uniform of that name, and OpenGL
    /// ignores values sent to -1. A misspelt name therefore raises no error here.
    /// </summary>
    readonly int baseColorLoc, emissionLoc, unlitLoc, lightDirLoc, lightColorLoc, skyLoc, groundLoc, viewPosLoc, fogColorLoc, fogRangeLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        baseColorLoc = Raylib.GetShaderLocation(Shader, "baseColor");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        skyLoc = Raylib.GetShaderLocation(Shader, "skyAmbient");
        groundLoc = Raylib.GetShaderLocation(Shader, "groundAmbient");
        viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    /// <summary>
    /// Owned by this object and unloaded in Dispose, so nothing may draw with it afterwards.
    /// </summary>
    public Shader Shader { get; }

    /// <summary>False when the driver rejected the program and Raylib fell back to its default shader.</summary>
    public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault() && baseColorLoc >= 0;

    /// <summary>
    /// Light direction and camera position must be in the same world space that matModel maps
    /// vertices into. The direction is the way the light travels, and its length does not matter
    /// because the shader normalises it. fogRange holds the distances where fog starts and where it
    /// is complete.
    /// </summary>
    public void SetScene(Vector3 lightDirGl, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 viewPosGl, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, lightDirLoc, lightDirGl, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyLoc, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, groundLoc, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPosLoc, viewPosGl, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// The colour multiplies the texture, and its alpha passes through unlit or lit. Emission is
    /// added after lighting, so it has no effect when unlit is set.
    /// </summary>
    public void SetSurface(Vector4 color, Vector3 emission, bool unlit)
    {
        Raylib.SetShaderValue(Shader, baseColorLoc, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Vec3);
        // Sent as an integer because the shader compares it with 1.
        Raylib.SetShaderValue(Shader, unlitLoc, unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Needs the graphics context, so it has to run before the window closes.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
