using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>
/// Plain coloured shapes (interface panels, the sky's bands) without a texture. raylib draws shapes with its
/// default shader, which samples a one-texel white texture for every pixel and multiplies by it: the product is
/// the vertex colour itself, so leaving the sample out changes no pixel, and on a software rasteriser the sample is
/// the costliest step of a pixel that covers a whole screen.
/// </summary>
internal sealed class FlatShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private Shader _shader;
    private bool _active;

    public bool Valid => Raylib.IsShaderValid(_shader);

    public void Load()
    {
        if (Valid) return;
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
    }

    public void Unload()
    {
        if (Valid) Raylib.UnloadShader(_shader);
        _shader = default;
        _active = false;
    }

    /// <summary>Shapes from here on are drawn flat (true) or with raylib's own shader again (false); switching
    /// flushes raylib's batch, so callers switch only between runs of shapes and of text or sprites.</summary>
    public void Use(bool flat)
    {
        if (!Valid || flat == _active) return;
        _active = flat;
        if (flat) Raylib.BeginShaderMode(_shader);
        else Raylib.EndShaderMode();
    }
}
