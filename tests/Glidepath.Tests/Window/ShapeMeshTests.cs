/*
 * Checks generated meshes and outline matrices by arithmetic alone. Build makes the smooth shapes,
 * which are tested for bounds, winding and normals; some of them, and a capsule, then go through
 * ShapeMeshBuilder.Faceted, which must give each triangle corners of its own. The last test checks
 * how SceneRenderer.Grown widens a placement. Mesh arrays are unmanaged memory read through raw
 * pointers, so each mesh test frees the one it ends up with in a finally block, and a smooth mesh
 * must not be read once Faceted has taken it.
 */
using System.Numerics;
using Glidepath.Desktop;
using Raylib_cs;

namespace Glidepath.Tests.Window;

/// <summary>The rounded shapes' meshes, checked without a window: closed, facing out, inside the unit box.</summary>
public unsafe class ShapeMeshTests
{
    /// <summary>
    /// The number picks the shape in Build and the name only labels failures, so the two must be
    /// kept in step by hand.
    /// </summary>
    public static readonly TheoryData<string, int> Shapes = new()
    {
        { "sphere 6x8", 0 }, { "sphere 4x6", 1 }, { "sphere 3x5", 2 },
        { "cylinder 8", 3 }, { "cylinder 5", 4 }, { "cone 8", 5 }, { "cone 5", 6 },
    };

    /// <summary>
    /// The last arm takes 6 and every number not listed, so a new row without an arm of its own
    /// would quietly test the five-sided cone.
    /// </summary>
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
            // Three floats to a vertex: vertex 2 lies at floats 6, 7 and 8.
            Vector3 Corner(int i) => new(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            Vector3 Normal(int i) => new(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
            // Starts inside out, so that the first vertex sets both bounds.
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
            // Few sides fall short: a pentagon of radius 0.5 with a corner on +X reaches only 0.5
            // × cos 36°, about 0.405, on the other side.
            Assert.True(max.X > 0.3f && -min.X > 0.3f, $"{name}: {min} {max}");

            int faces = 0;
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
                // Checked before the corners are read, since a pointer has no bounds check and a
                // bad index would read past the array.
                Assert.All(new[] { a, b, c }, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
                var cross = Vector3.Cross(Corner(b) - Corner(a), Corner(c) - Corner(a));
                // The cross product's length is twice the triangle's area; near zero it has no
                // direction to test.
                if (cross.Length() < 1e-7f) continue; // a sphere's rows meet in a point at each pole
                faces++;
                // This works because the shapes are convex around the origin: the centroid of a
                // face then lies on its outer side.
                var centroid = (Corner(a) + Corner(b) + Corner(c)) / 3f;
                // Counter-clockwise seen from outside: the winding's normal points away from the centre, as the corners' do.
                Assert.True(Vector3.Dot(cross, centroid) > 0f, $"{name}: triangle {t} faces inward");
                foreach (int i in new[] { a, b, c })
                    Assert.True(Vector3.Dot(cross, Normal(i)) > 0f, $"{name}: corner {i} of triangle {t} is lit from behind");
            }
            // Limits what the skip above can hide: at most 2 × 8 = 16 triangles may be without
            // area.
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

    [Theory]
    [InlineData("sphere 6x8", 0)]
    [InlineData("sphere 3x5", 2)]
    [InlineData("capsule 8x3", 7)]
    public void FacetedEveryCornerCarriesItsOwnFacesNormalAndNoTriangleIsLost(string name, int which)
    {
        // 7 is known only here; Build would answer it with a cone.
        var smooth = which == 7 ? CapsuleMeshBuilder.Geometry(8, 3) : Build(which);
        // The smooth mesh is freed by the cut: what it held is noted first.
        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        for (int t = 0; t < smooth.TriangleCount; t++)
        {
            Vector3 At(int k)
            {
                int i = smooth.Indices[t * 3 + k];
                return new(smooth.Vertices[i * 3], smooth.Vertices[i * 3 + 1], smooth.Vertices[i * 3 + 2]);
            }
            var (a, b, c) = (At(0), At(1), At(2));
            // The squared form of the 1e-7 limit used above: (1e-7)² = 1e-14. Only triangles with
            // an area are expected to come through the cut.
            if (Vector3.Cross(b - a, c - a).LengthSquared() > 1e-14f) triangles.Add((a, b, c));
        }
        var mesh = ShapeMeshBuilder.Faceted(smooth);
        try
        {
            Assert.Equal(triangles.Count, mesh.TriangleCount);
            // No corner is shared, even between neighbours: 10 triangles need 30 vertices.
            Assert.Equal(3 * triangles.Count, mesh.VertexCount);
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                Vector3 Corner(int k)
                {
                    int i = mesh.Indices[t * 3 + k];
                    return new(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
                }
                // Exact equality: the corners must be carried over unrounded, in the same order
                // and from the same starting corner.
                Assert.Equal(triangles[t], (Corner(0), Corner(1), Corner(2)));
                // Taken from the winding, so a flipped triangle would disagree with its stored
                // normals. Normalizing needs an area, which the count above relies on too.
                var face = Vector3.Normalize(Vector3.Cross(Corner(1) - Corner(0), Corner(2) - Corner(0)));
                for (int k = 0; k < 3; k++)
                {
                    int i = mesh.Indices[t * 3 + k];
                    var n = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
                    Assert.True(Vector3.Distance(face, n) < 1e-4f, $"{name}: corner {k} of triangle {t} has {n}, its face {face}");
                }
            }
        }
        finally
        {
            Raylib.MemFree(mesh.Vertices);
            Raylib.MemFree(mesh.Normals);
            Raylib.MemFree(mesh.TexCoords);
            Raylib.MemFree(mesh.Indices);
        }
    }

    /// <summary>
    /// Scale stands first in each product, so it acts along the shape's own axes and their lengths
    /// are the scale factors: 6, 0.2 and 1.5 for the wing.
    /// </summary>
    public static readonly TheoryData<string, Matrix4x4> Placements = new()
    {
        { "unit", Matrix4x4.Identity },
        { "a flat wing", Matrix4x4.CreateScale(6f, 0.2f, 1.5f) * Matrix4x4.CreateTranslation(3f, 1f, -2f) },
        { "turned and stretched", Matrix4x4.CreateScale(0.5f, 3f, 1f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(-4f, 2f, 9f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnOutlinesCopyIsAsMuchWiderOnEverySideAndStaysWhereItsShapeIs(string name, Matrix4x4 placement)
    {
        // Raylib's placements are the transpose of System.Numerics' row vectors: its columns are the shape's axes.
        var raylib = Matrix4x4.Transpose(placement);
        // A width of 0.07 on both sides adds 0.14 to each axis whatever its length: the wing goes
        // from 6 to 6.14 and from 0.2 to 0.34, which no single scale factor could do.
        var grown = SceneRenderer.Grown(raylib, 0.07f);
        for (int axis = 0; axis < 3; axis++)
        {
            var before = Column(raylib, axis);
            var after = Column(grown, axis);
            // A unit shape's side is the axis's length: grown by the width on each side, along the same direction.
            Assert.True(MathF.Abs(after.Length() - (before.Length() + 0.14f)) < 1e-4f, $"{name}: axis {axis} is {after.Length()} from {before.Length()}");
            // The dot product of unit vectors is 1 when they are parallel; this limit allows about
            // a quarter of a degree.
            Assert.True(Vector3.Dot(Vector3.Normalize(after), Vector3.Normalize(before)) > 0.99999f, $"{name}: axis {axis} turned");
        }
        // The fourth column is the position, which must not move at all.
        Assert.Equal(Column(raylib, 3), Column(grown, 3));
        // The batches carry a copy's colour in the bottom row, so growing has to leave it
        // untouched.
        Assert.Equal((raylib.M41, raylib.M42, raylib.M43, raylib.M44), (grown.M41, grown.M42, grown.M43, grown.M44));

        // Columns 0 to 2 are the shape's axes, scaled and turned; any other number gives the
        // position.
        static Vector3 Column(in Matrix4x4 m, int c) => c switch
        {
            0 => new(m.M11, m.M21, m.M31),
            1 => new(m.M12, m.M22, m.M32),
            2 => new(m.M13, m.M23, m.M33),
            _ => new(m.M14, m.M24, m.M34),
        };
    }
}
