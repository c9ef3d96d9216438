using System.Numerics;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.Tests.Rendering;

public class FacingFilterTests
{
    /// <summary>Triangles whose outward vertex normals point at the eye: what a window culling back faces draws.</summary>
    private static int SeenFromOutside(Mesh mesh, Vector3 eye)
    {
        var v = mesh.Vertices; var n = mesh.Normals; var idx = mesh.Indices;
        int seen = 0;
        for (int t = 0; t < idx.Length; t += 3)
            if (Vector3.Dot(n[idx[t]], eye - v[idx[t]]) > 0f) seen++;
        return seen;
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 1)]        // straight ahead of one face
    [InlineData(4f, 3f, -2f, 3)]       // off a corner: three faces
    [InlineData(0f, 9f, 0.6f, 2)]      // high above, a little in front of one side: the top and that side
    [InlineData(0.1f, -0.2f, 0.3f, 0)] // inside the box: every face is seen from behind
    public void ABox_KeepsExactlyTheFacesTheEyeSees(float x, float y, float z, int faces)
    {
        var box = Mesh.Box;
        var eye = new Vector3(x, y, z);
        var planes = FacingFilter.Planes(box.Vertices, box.Indices);
        var output = new ushort[box.Indices.Length];
        int written = FacingFilter.WriteFacing(planes, box.Indices, eye, output);

        Assert.Equal(faces * 2 * 3, written);
        Assert.Equal(SeenFromOutside(box, eye) * 3, written);
        // each kept triangle is one of the box's, its last two corners swapped for the mirrored window
        var triangles = new HashSet<(int, int, int)>();
        for (int t = 0; t < box.Indices.Length; t += 3) triangles.Add((box.Indices[t], box.Indices[t + 2], box.Indices[t + 1]));
        for (int t = 0; t < written; t += 3) Assert.Contains((output[t], output[t + 1], output[t + 2]), triangles);
        // the stored-plane test and the corner test agree triangle by triangle
        for (int t = 0; t < planes.Length; t++)
        {
            var v = box.Vertices; var i = box.Indices;
            Assert.Equal(FacingFilter.Faces(planes[t], eye), FacingFilter.Faces(v[i[t * 3]], v[i[t * 3 + 1]], v[i[t * 3 + 2]], eye));
        }
    }

    [Fact]
    public void EdgeOnAndDegenerateTriangles_AreKept_FarAndPlacedOnesFollowTheirPlane()
    {
        var a = new Vector3(100f, 0f, 200f);
        var b = a + Vector3.UnitZ;
        var c = a + Vector3.UnitX;   // cross(b - a, c - a) = +Y: the front faces up
        Assert.True(FacingFilter.Faces(a, b, c, new Vector3(-400f, 0f, 50f)));                   // in its plane
        Assert.True(FacingFilter.Faces(a, b, c, new Vector3(-400f, -FacingFilter.Margin / 2, 50f))); // a hair behind it
        Assert.False(FacingFilter.Faces(a, b, c, new Vector3(-400f, -0.01f, 50f)));
        Assert.True(FacingFilter.Faces(a, b, c, new Vector3(-400f, 0.01f, 50f)));
        Assert.True(FacingFilter.Faces(a, a, b, new Vector3(0f, 50f, 0f)));                    // no area
        var planes = FacingFilter.Planes([a, b, c, a], [0, 1, 2, 0, 3, 1]);
        Assert.Equal(Vector4.Zero, planes[1]);
        Assert.True(FacingFilter.Faces(planes[1], new Vector3(3f, -7f, 1f)));

        // a box turned and placed in the world, as a merged chunk holds it: the planes follow its triangles
        var world = Matrix4x4.CreateScale(2f, 5f, 1f) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(0f, 37f, 0f)) * Matrix4x4.CreateTranslation(40f, 2.5f, -60f);
        var placed = Mesh.Box.Vertices.Select(v => Vector3.Transform(v, world)).ToArray();
        var placedPlanes = FacingFilter.Planes(placed, Mesh.Box.Indices);
        var eye = new Vector3(0f, 30f, 0f);
        var normals = Mesh.Box.Normals.Select(n => Vector3.TransformNormal(n, world)).ToArray();
        for (int t = 0; t < placedPlanes.Length; t++)
        {
            int i = Mesh.Box.Indices[t * 3];
            Assert.Equal(Vector3.Dot(normals[i], eye - placed[i]) > 0f, FacingFilter.Faces(placedPlanes[t], eye));
        }
    }
}
