/*
 * Opens a small window and draws the same ten by ten grid of cubes five times, reading every frame
 * back as an image. The two outer frames use a plain vertex-colour shader, and the three between
 * use a lit shader loaded twice, one copy for each way of drawing. The sequence matters: the
 * single instanced frame sits in the middle, so any state it leaves in the graphics context shows
 * up as a difference between the frames on either side. Pixel counts go to the console and the
 * five images to the temp folder.
 */
using System.Numerics;
using Raylib_cs;

namespace Ironshift.Bench;

/// <summary>
/// Checks raylib's own DrawMeshInstanced on this machine: 100 cubes drawn one DrawMesh each, then with one
/// DrawMeshInstanced, then one DrawMesh each again (to see whether the instanced call leaves state behind), the three
/// frames compared pixel by pixel. The game draws instanced through its own buffer and shader instead.
/// Usage: --instancing-probe
/// </summary>
public static unsafe class InstancingProbe
{
    /// <summary>
    /// One source serves both ways of drawing, so only the source of the transform differs. With
    /// DrawMesh, mvp already contains the cube's own matrix, hence the identity in the position;
    /// with instancing, mvp is shared by the whole batch and each cube's matrix must be multiplied
    /// in here. Applying it in both cases would move the DrawMesh cubes twice.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform float instanced;
        out vec3 n;
        void main()
        {
            mat4 model = instanced > 0.5 ? instanceTransform : matModel;
            n = mat3(model) * vertexNormal;
            gl_Position = mvp * (instanced > 0.5 ? instanceTransform : mat4(1.0)) * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The 0.3 floor keeps faces turned from the light at about 77 of 255 in each channel, so they
    /// still stand out from the black background when lit pixels are counted. A face square to the
    /// light reaches 0.93, 0.65, 0.44.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 n;
        out vec4 finalColor;
        void main() { finalColor = vec4(0.3 + 0.7 * max(dot(normalize(n), normalize(vec3(0.4, 1.0, 0.3))), 0.0) * vec3(0.9, 0.5, 0.2), 1.0); }
        """;

    /// <summary>
    /// Returns 0 whatever the comparisons show; the outcome is in the printed counts and the
    /// images.
    /// </summary>
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window creates the graphics context that the shader, mesh and material calls below
        // depend on.
        Raylib.InitWindow(640, 360, "instancing probe");
        try
        {
            // raylib 5.5 sends the instance matrices to the attribute at the shader's model-matrix slot, so the
            // instanced copy of the shader points that slot at "instanceTransform"; the other keeps the uniform
            var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            var instShader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            // A location of -1 would mean the linked shader has no such active attribute. A mat4
            // takes four consecutive locations, and this is the first.
            int attribute = Raylib.GetShaderLocationAttrib(instShader, "instanceTransform");
            instShader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
            Console.WriteLine($"instanceTransform attribute location: {attribute}");
            var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            var instMaterial = Raylib.LoadMaterialDefault();
            instMaterial.Shader = instShader;
            var camera = new Camera3D(new Vector3(0, 14, 18), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);
            var transforms = new Matrix4x4[100];
            // Numerics keeps the translation in the last row while raylib expects it in the last
            // column, hence the transpose. Index 37 is column 7, row 3: x = 2.5 * 1.6 = 4, z =
            // -1.5 * 1.6 = -2.4.
            for (int i = 0; i < transforms.Length; i++)
                transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i % 10 - 4.5f) * 1.6f, 0, (i / 10 - 4.5f) * 1.6f));

            Image Frame(bool instanced)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.BeginMode3D(camera);
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "instanced"), 0f, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(instShader, Raylib.GetShaderLocation(instShader, "instanced"), 1f, ShaderUniformDataType.Float);
                if (instanced) Raylib.DrawMeshInstanced(mesh, instMaterial, transforms, transforms.Length);
                else for (int i = 0; i < transforms.Length; i++) Raylib.DrawMesh(mesh, material, transforms[i]);
                Raylib.EndMode3D();
                // Flushes whatever is still batched, then reads the pixels before EndDrawing swaps
                // the buffers, after which the back buffer's contents are not guaranteed.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                return image;
            }

            // a shader that reads the vertex colours, as the game's lit shader does
            var coloured = Raylib.LoadShaderFromMemory("""
                #version 330
                in vec3 vertexPosition;
                in vec4 vertexColor;
                uniform mat4 mvp;
                out vec4 c;
                void main() { c = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
                """, """
                #version 330
                in vec4 c;
                out vec4 finalColor;
                void main() { finalColor = c; }
                """);
            var colouredMaterial = Raylib.LoadMaterialDefault();
            colouredMaterial.Shader = coloured;
            // Output is the raw vertex colour without lighting, so a change in what that attribute
            // supplies appears directly in the pixels.
            Image Coloured()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.BeginMode3D(camera);
                for (int i = 0; i < transforms.Length; i++) Raylib.DrawMesh(mesh, colouredMaterial, transforms[i]);
                Raylib.EndMode3D();
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                return image;
            }

            var colouredBefore = Coloured();
            Raylib.ExportImage(colouredBefore, Path.Combine(Path.GetTempPath(), "instancing-probe-colours-before.png"));
            var one = Frame(false);
            var inst = Frame(true);
            var after = Frame(false);
            var colouredAfter = Coloured();
            Raylib.ExportImage(colouredAfter, Path.Combine(Path.GetTempPath(), "instancing-probe-colours-after.png"));
            var d = OverviewBench.Compare(colouredBefore, colouredAfter);
            Console.WriteLine($"vertex-colour shader before and after one DrawMeshInstanced: {d.Differing} pixels differ (largest {d.Max})");
            var a = OverviewBench.Compare(one, inst);
            var b = OverviewBench.Compare(one, after);
            // Against an all-black image the differing pixels are those the cubes cover. A count
            // of zero would make the other comparisons meaningless, since empty frames match each
            // other.
            int lit = OverviewBench.Compare(one, Raylib.GenImageColor(one.Width, one.Height, Color.Black)).Differing;
            Console.WriteLine($"DrawMesh each: {lit} lit pixels");
            Console.WriteLine($"DrawMeshInstanced against DrawMesh each: {a.Differing} pixels differ (largest {a.Max})");
            Console.WriteLine($"DrawMesh each after one DrawMeshInstanced: {b.Differing} pixels differ (largest {b.Max})");
            Raylib.ExportImage(one, Path.Combine(Path.GetTempPath(), "instancing-probe-drawmesh.png"));
            Raylib.ExportImage(inst, Path.Combine(Path.GetTempPath(), "instancing-probe-instanced.png"));
            Raylib.ExportImage(after, Path.Combine(Path.GetTempPath(), "instancing-probe-after.png"));
            return 0;
        }
        finally { Raylib.CloseWindow(); }
    }
}
