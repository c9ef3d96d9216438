using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>The lit, fogged surface shader: one sun, ambient, up to four point lights per vertex; fog per pixel.
/// The instanced variant takes each copy's model matrix as a vertex attribute and the view-projection as "mvp";
/// the lighting and fog are the same lines of code. The vertex's colour and its light travel to the pixel as one
/// product (the pixel multiplies them either way): every value handed from corners to pixels is set up once per
/// triangle and worked out again at every pixel, which a software rasteriser pays for on every triangle.</summary>
internal static class LitShader
{
    public const int MaxPointLights = 4;

    /// <summary>The per-instance model matrix attribute of <see cref="VertexInstanced"/> (four vec4 slots) and its
    /// normal matrix (three vec3 slots), worked out on the CPU as for a single draw.</summary>
    public const string InstanceAttribute = "instanceModel";
    public const string InstanceNormalAttribute = "instanceNormal";

    public const string Vertex = "#version 330\n" + VertexBody;

    public const string VertexInstanced = "#version 330\n#define INSTANCED 1\n" + VertexBody;

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        #ifdef INSTANCED
        // pinned above raylib's own attribute slots (0-7), so they never take over a mesh's colours or bones
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat3 instanceNormal;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform vec3 sunDir;      // the way the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float lit;
        uniform int pointCount;
        uniform vec4 pointPos[4];   // xyz position, w range
        uniform vec3 pointColor[4];

        out vec2 fragTexCoord;
        out vec4 fragShade;   // rgb the vertex colour lit, a its alpha
        out vec3 fragFromEye; // the corner less the eye: its length at each pixel is that pixel's distance

        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(instanceNormal * vertexNormal);
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
        #endif
            // a little wrap keeps shadowed sides readable
            float ndl = max(dot(n, -sunDir) * 0.85 + 0.15, 0.0);
            vec3 light = ambient * (0.75 + 0.25 * n.y) + sunColor * ndl;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i].xyz - world.xyz;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                light += pointColor[i] * (att * att) * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            fragShade = vec4(vertexColor.rgb * mix(vec3(1.0), light, lit), vertexColor.a);
            fragTexCoord = vertexTexCoord;
            fragFromEye = world.xyz - viewPos;
        #ifdef INSTANCED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string Fragment = "#version 330\n" + FragmentBody;

    /// <summary>For materials without a texture: the white texel the other variant samples is exactly 1, so leaving
    /// the sample out changes no pixel and saves the costliest step of a software rasteriser's pixel.</summary>
    public const string FragmentUntextured = "#version 330\n#define UNTEXTURED 1\n" + FragmentBody;

    /// <summary>A variant for one fog mode (0 none, 1 linear, 2 exponential, 3 exponential squared). Software GL runs
    /// both sides of a branch on a uniform for every pixel, so the general shader pays for every fog formula; this
    /// one computes only its own, with the same lines, and so gives the same pixels.</summary>
    public static string FragmentForFog(int fogMode, bool textured) =>
        "#version 330\n#define FOG_MODE " + fogMode + "\n" + (textured ? "" : "#define UNTEXTURED 1\n") + FragmentBody;

    private const string FragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragShade;
        in vec3 fragFromEye;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec4 fogParams;   // x mode (0 none, 1 linear, 2 exponential, 3 exponential squared), y density, z start, w end

        out vec4 finalColor;

        void main()
        {
        #ifdef UNTEXTURED
            vec4 base = colDiffuse * fragShade;
        #else
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragShade;
        #endif
            vec3 c = base.rgb + emission;
            // the distance from the eye at this pixel (a distance worked out at the corners and blended between them
            // would be too long inside a large face: a road or a wall would fog near the camera)
            float fragDist = length(fragFromEye);
            float f = 1.0;
        #if !defined(FOG_MODE)
            if (fogParams.x > 2.5) { float d = fogParams.y * fragDist; f = exp(-d * d); }
            else if (fogParams.x > 1.5) f = exp(-fogParams.y * fragDist);
            else if (fogParams.x > 0.5) f = clamp((fogParams.w - fragDist) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
        #elif FOG_MODE == 3
            { float d = fogParams.y * fragDist; f = exp(-d * d); }
        #elif FOG_MODE == 2
            f = exp(-fogParams.y * fragDist);
        #elif FOG_MODE == 1
            f = clamp((fogParams.w - fragDist) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
        #endif
            finalColor = vec4(mix(fogColor, c, f), base.a);
        }
        """;

    /// <summary>Particles: one vertex buffer per emitter a frame, camera-facing quads in world space, textured by the
    /// soft dot; the fog mixes towards the fog colour by distance like the surfaces' does.</summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragDist;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragDist = length(vertexPosition - viewPos);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragDist;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            float f = 1.0;
            if (fogParams.x > 2.5) { float d = fogParams.y * fragDist; f = exp(-d * d); }
            else if (fogParams.x > 1.5) f = exp(-fogParams.y * fragDist);
            else if (fogParams.x > 0.5) f = clamp((fogParams.w - fragDist) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(mix(fogColor, fragColor.rgb, f) * t.rgb, fragColor.a * t.a);
        }
        """;
}

/// <summary>One compiled variant of the lit shader and where its uniforms and instance attributes live.</summary>
internal sealed class LitProgram
{
    public Shader Shader;
    public int Mvp, Model, Normal, SunDir, SunColor, Ambient, ViewPos, Lit, PointCount, PointPos, PointColor,
        ColDiffuse, Emission, FogColor, FogParams, Texture;
    public int InstanceModel = -1, InstanceNormal = -1;
    /// <summary>The view whose frame uniforms (sun, lights, fog) this program holds.</summary>
    public int FrameStamp = -1;

    public bool Valid => Raylib.IsShaderValid(Shader);
    public bool Instanced => InstanceModel >= 0 && InstanceNormal >= 0;

    public static LitProgram Load(string vertex, string fragment)
    {
        var p = new LitProgram { Shader = Raylib.LoadShaderFromMemory(vertex, fragment) };
        if (!p.Valid) return p;
        int L(string name) => Raylib.GetShaderLocation(p.Shader, name);
        p.Mvp = L("mvp"); p.Model = L("matModel"); p.Normal = L("matNormal");
        p.SunDir = L("sunDir"); p.SunColor = L("sunColor"); p.Ambient = L("ambient"); p.ViewPos = L("viewPos");
        p.Lit = L("lit"); p.PointCount = L("pointCount"); p.PointPos = L("pointPos"); p.PointColor = L("pointColor");
        p.ColDiffuse = L("colDiffuse"); p.Emission = L("emission"); p.FogColor = L("fogColor"); p.FogParams = L("fogParams");
        p.Texture = L("texture0");
        p.InstanceModel = Raylib.GetShaderLocationAttrib(p.Shader, LitShader.InstanceAttribute);
        p.InstanceNormal = Raylib.GetShaderLocationAttrib(p.Shader, LitShader.InstanceNormalAttribute);
        return p;
    }

    public void Unload()
    {
        if (Valid) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
