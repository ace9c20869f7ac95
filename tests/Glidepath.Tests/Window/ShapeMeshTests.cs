using System.Numerics;
using Glidepath.Desktop;
using Raylib_cs;

namespace Glidepath.Tests.Window;

/// <summary>The rounded shapes' meshes, checked without a window: closed, facing out, inside the unit box.</summary>
public unsafe class ShapeMeshTests
{
    public static readonly TheoryData<string, int> Shapes = new()
    {
        { "sphere 6x8", 0 }, { "sphere 4x6", 1 }, { "sphere 3x5", 2 },
        { "cylinder 8", 3 }, { "cylinder 5", 4 }, { "cone 8", 5 }, { "cone 5", 6 },
    };

    private static Mesh Build(int which) => which switch
    {
        0 => ShapeMeshBuilder.SphereGeometry(6, 8),
        1 => ShapeMeshBuilder.SphereGeometry(4, 6),
        2 => ShapeMeshBuilder.SphereGeometry(3, 5),
        3 => ShapeMeshBuilder.CylinderGeometry(8),
        4 => ShapeMeshBuilder.CylinderGeometry(5),
        5 => ShapeMeshBuilder.ConeGeometry(8),
        _ => ShapeMeshBuilder.ConeGeometry(5),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleFacesOutwardWithNormalsThatAgreeAndTheShapeFillsTheUnitBox(string name, int which)
    {
        var mesh = Build(which);
        try
        {
            Vector3 Corner(int i) => new(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            Vector3 Normal(int i) => new(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int v = 0; v < mesh.VertexCount; v++)
            {
                min = Vector3.Min(min, Corner(v));
                max = Vector3.Max(max, Corner(v));
                Assert.Equal(1f, Normal(v).Length(), 3);
            }
            // Inside the unit box, as tall as it, and nearly as wide (a sphere of few sides falls a little short).
            Assert.True(Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).X <= 0.5f + 1e-5f && Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Z <= 0.5f + 1e-5f, $"{name}: {min} {max}");
            Assert.Equal(-0.5f, min.Y, 5);
            Assert.Equal(0.5f, max.Y, 5);
            Assert.True(max.X > 0.3f && -min.X > 0.3f, $"{name}: {min} {max}");

            int faces = 0;
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
                Assert.All(new[] { a, b, c }, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
                var cross = Vector3.Cross(Corner(b) - Corner(a), Corner(c) - Corner(a));
                if (cross.Length() < 1e-7f) continue; // a sphere's rows meet in a point at each pole
                faces++;
                var centroid = (Corner(a) + Corner(b) + Corner(c)) / 3f;
                // Counter-clockwise seen from outside: the winding's normal points away from the centre, as the corners' do.
                Assert.True(Vector3.Dot(cross, centroid) > 0f, $"{name}: triangle {t} faces inward");
                foreach (int i in new[] { a, b, c })
                    Assert.True(Vector3.Dot(cross, Normal(i)) > 0f, $"{name}: corner {i} of triangle {t} is lit from behind");
            }
            Assert.True(faces >= mesh.TriangleCount - 2 * 8, name);
        }
        finally
        {
            Raylib.MemFree(mesh.Vertices);
            Raylib.MemFree(mesh.Normals);
            Raylib.MemFree(mesh.TexCoords);
            Raylib.MemFree(mesh.Indices);
        }
    }
}
