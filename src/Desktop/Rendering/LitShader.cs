using System.Numerics;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Rendering;

/// <summary>What every lit program is told once per frame: the camera (a column-vector matrix, GL space) and the light.</summary>
public struct SceneLight
{
    public Matrix4x4 ViewProj;
    public Vector3 LightDir, LightColor, SkyAmbient, GroundAmbient, ViewPos, FogColor;
    public Vector2 FogRange;
}

/// <summary>
/// The scene's lighting: one directional light with a soft wrap, a sky/ground hemisphere ambient, a
/// little specular and rim, and fog towards the sky colour; colour and glow come with each instance.
/// One class for the programs that share it: instanced meshes and the ray-cast parts of <see cref="ShapeImpostors"/>.
/// </summary>
public sealed class LitShader : IDisposable
{
    const string MeshVertexSource = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in vec4 instanceRow0;
        layout(location = 9) in vec4 instanceRow1;
        layout(location = 10) in vec4 instanceRow2;
        layout(location = 11) in vec4 instanceColor;
        layout(location = 12) in vec4 instanceEmission;
        uniform mat4 viewProj;
        uniform float normalSign;
        out vec3 fragPosition;
        #ifdef FLAT_FACES
        flat out vec3 fragNormal;
        flat out vec3 fragLight;
        flat out vec4 fragLit;
        flat out float fragShine;
        flat out float fragUnlit;
        #else
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out vec4 fragEmission;
        #endif
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            fragPosition = vec3(dot(instanceRow0, p), dot(instanceRow1, p), dot(instanceRow2, p));
            // The inverse transpose up to scale: the cofactors, from the rows' cross products.
            vec3 r0 = instanceRow0.xyz, r1 = instanceRow1.xyz, r2 = instanceRow2.xyz;
            vec3 n = vec3(dot(cross(r1, r2), vertexNormal), dot(cross(r2, r0), vertexNormal), dot(cross(r0, r1), vertexNormal));
            fragNormal = normalize(n * normalSign);
        #ifdef FLAT_FACES
            // A face has one normal, so what the light does with it alone is done once a corner.
            fragLight = normalize(-lightDir);
            fragUnlit = instanceEmission.w;
            fragLit = vec4(instanceEmission.w > 0.5 ? instanceColor.rgb : Diffuse(fragNormal, fragLight, instanceColor, instanceEmission), instanceColor.a);
            fragShine = Shine(dot(fragNormal, fragLight));
        #else
            fragColor = instanceColor;
            fragEmission = instanceEmission;
        #endif
            gl_Position = viewProj * vec4(fragPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light model, for any fragment shader: <c>vec3 Shade(vec3 n, vec3 p, vec4 albedo, vec4 emission)</c>,
    /// fog included; in two halves, what depends on the normal alone (<c>Diffuse</c>) and what also
    /// depends on where the point is seen from (<c>Seen</c>).
    /// </summary>
    public const string LightingSource = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        // The lit colour before highlights and fog, from the normal and the direction to the light.
        vec3 Diffuse(vec3 n, vec3 l, vec4 albedo, vec4 emission)
        {
            float ndl = dot(n, l);
            // Half Lambert blended in, so shaded sides keep their shape instead of going flat.
            float wrap = clamp((ndl + 0.6) / 1.6, 0.0, 1.0);
            float diffuse = mix(max(ndl, 0.0), wrap * wrap, 0.45);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            return albedo.rgb * (ambient + lightColor * diffuse) + emission.rgb;
        }
        // How strong the highlight may be, from the normal's turn to the light.
        float Shine(float ndl) { return 0.22 * smoothstep(0.0, 0.2, ndl); }
        // The highlight, the rim and the fog on a lit colour, for a point seen from the camera.
        vec3 Seen(vec3 lit, float shine, vec3 n, vec3 l, vec3 p)
        {
            vec3 toEye = viewPos - p;
            float distance = length(toEye);
            vec3 v = toEye / distance;
            // Powers by multiplying: a software GL's pow is an exp and a log.
            float nh = max(dot(n, normalize(l + v)), 0.0);
            float nh5 = nh * nh; nh5 *= nh5 * nh;
            float nh40 = nh5 * nh5; nh40 *= nh40; nh40 *= nh40;
            float spec = nh40 * shine;
            float facing = 1.0 - max(dot(n, v), 0.0);
            float rim = facing * facing * facing * 0.18;
            vec3 color = lit + lightColor * spec + skyAmbient * rim;
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(color, fogColor, fog * fog);
        }
        vec3 Shade(vec3 n, vec3 p, vec4 albedo, vec4 emission)
        {
            if (emission.w > 0.5) return albedo.rgb;
            vec3 l = normalize(-lightDir);
            return Seen(Diffuse(n, l, albedo, emission), Shine(dot(n, l)), n, l, p);
        }
        """;

    const string MeshFragmentSource = """
        in vec3 fragPosition;
        #ifdef FLAT_FACES
        flat in vec3 fragNormal;
        flat in vec3 fragLight;
        flat in vec4 fragLit;
        flat in float fragShine;
        flat in float fragUnlit;
        #else
        in vec3 fragNormal;
        flat in vec4 fragColor;
        flat in vec4 fragEmission;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef FLAT_FACES
            // Only front faces: the flat program is for boxes and planes drawn with back faces culled.
            finalColor = vec4(fragUnlit > 0.5 ? fragLit.rgb : Seen(fragLit.rgb, fragShine, fragNormal, fragLight, fragPosition), fragLit.a);
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            finalColor = vec4(Shade(n, fragPosition, fragColor, fragEmission), fragColor.a);
        #endif
        }
        """;

    readonly int viewProjLoc, normalSignLoc, lightDirLoc, lightColorLoc, skyLoc, groundLoc, viewPosLoc, fogColorLoc, fogRangeLoc;

    LitShader(string vertexSource, string fragmentSource)
    {
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        viewProjLoc = Location("viewProj");
        normalSignLoc = Location("normalSign");
        lightDirLoc = Location("lightDir");
        lightColorLoc = Location("lightColor");
        skyLoc = Location("skyAmbient");
        groundLoc = Location("groundAmbient");
        viewPosLoc = Location("viewPos");
        fogColorLoc = Location("fogColor");
        fogRangeLoc = Location("fogRange");
    }

    /// <summary>Instanced meshes.</summary>
    public static LitShader ForMeshes() => new("#version 330\n" + MeshVertexSource, "#version 330\n" + LightingSource + "\n" + MeshFragmentSource);

    /// <summary>
    /// Instanced meshes whose faces are flat, each with one normal at all its corners (boxes and
    /// planes), not mirrored: the part of the light that depends on the normal alone is worked out per
    /// corner instead of per pixel, the same colour for a fraction of the work.
    /// </summary>
    public static LitShader ForFlatFaces()
    {
        const string flat = "#version 330\n#define FLAT_FACES\n";
        return new(flat + LightingSource + "\n" + MeshVertexSource, flat + LightingSource + "\n" + MeshFragmentSource);
    }

    /// <summary>A program of someone else's making that shades with <see cref="LightingSource"/>.</summary>
    public static LitShader From(string vertexSource, string fragmentSource) => new(vertexSource, fragmentSource);

    public Shader Shader { get; }

    /// <summary>False when the driver rejected the program and Raylib fell back to its default shader.</summary>
    public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault() && lightDirLoc >= 0;

    /// <summary>Where one of the program's own uniforms is (-1 when it has none of that name).</summary>
    public int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    /// <summary>Makes this the program in use; the setters below apply to it. Raylib's batch flushes leave none in use.</summary>
    public void Use() => Rlgl.EnableShader(Shader.Id);

    /// <summary>The frame's camera and light, for the program in use.</summary>
    public void SetScene(in SceneLight scene)
    {
        if (viewProjLoc >= 0) Rlgl.SetUniformMatrix(viewProjLoc, scene.ViewProj);
        Set(lightDirLoc, scene.LightDir);
        Set(lightColorLoc, scene.LightColor);
        Set(skyLoc, scene.SkyAmbient);
        Set(groundLoc, scene.GroundAmbient);
        Set(viewPosLoc, scene.ViewPos);
        Set(fogColorLoc, scene.FogColor);
        Set(fogRangeLoc, scene.FogRange);
        SetMirrored(false);
    }

    /// <summary>Mirrored instances turn their cofactor normals inwards; this turns them back.</summary>
    public void SetMirrored(bool mirrored) => Set(normalSignLoc, mirrored ? -1f : 1f);

    public static unsafe void Set(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public static unsafe void Set(int location, Vector2 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static unsafe void Set(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static unsafe void Set(int location, Vector4 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
