using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glidepath.Desktop;

/// <summary>
/// The rounded shapes as indexed meshes, each centred in a 1 x 1 x 1 box. Raylib's own generators cut straight sides
/// into eight rows, so a cylinder costs 432 corners where 50 do. Every face is flat, its corners carrying the face's
/// own normal, so the scene's shader lights each face once, at its corners, and the low-poly look shows its facets: the
/// cylinder's and cone's sides share their corners within a face; the sphere is cut into faces by
/// <see cref="Faceted"/>.
/// </summary>
internal static unsafe class ShapeMeshBuilder
{
    /// <summary>A sphere of <paramref name="rings"/> rows of <paramref name="slices"/> faces, pole to pole.</summary>
    public static Mesh Sphere(int rings, int slices) => Upload(Faceted(SphereGeometry(rings, slices)));

    /// <summary>A cylinder standing on Y with <paramref name="slices"/> flat sides and both ends closed.</summary>
    public static Mesh Cylinder(int slices) => Upload(CylinderGeometry(slices));

    /// <summary>A cone with its tip up, <paramref name="slices"/> flat sides and a closed base.</summary>
    public static Mesh Cone(int slices) => Upload(ConeGeometry(slices));

    /// <summary>The corners and triangles only, not handed to the graphics card (for checks without a window).</summary>
    internal static Mesh SphereGeometry(int rings, int slices)
    {
        int rows = rings + 1, columns = slices + 1;
        var mesh = Allocate(rows * columns, rings * slices * 2);
        int v = 0;
        for (int r = 0; r < rows; r++)
        {
            var (sinPhi, cosPhi) = MathF.SinCos(MathF.PI * r / rings);
            for (int c = 0; c < columns; c++)
            {
                var (sinTheta, cosTheta) = MathF.SinCos(2f * MathF.PI * c / slices);
                float nx = sinPhi * cosTheta, ny = cosPhi, nz = sinPhi * sinTheta;
                Vertex(ref mesh, v++, 0.5f * nx, 0.5f * ny, 0.5f * nz, nx, ny, nz);
            }
        }
        int i = 0;
        for (int r = 0; r < rings; r++)
        {
            for (int c = 0; c < slices; c++)
            {
                int a = r * columns + c, b = a + columns;
                Quad(ref mesh, ref i, a, a + 1, b, b + 1);
            }
        }
        return mesh;
    }

    internal static Mesh CylinderGeometry(int slices)
    {
        var mesh = Allocate(slices * 4 + (slices + 1) * 2, slices * 4);
        int v = 0, i = 0;
        for (int c = 0; c < slices; c++)
        {
            var (s0, c0) = Angle(c, slices);
            var (s1, c1) = Angle(c + 1, slices);
            var (sm, cm) = MathF.SinCos(2f * MathF.PI * (c + 0.5f) / slices);
            Vertex(ref mesh, v, 0.5f * c0, 0.5f, 0.5f * s0, cm, 0f, sm);
            Vertex(ref mesh, v + 1, 0.5f * c1, 0.5f, 0.5f * s1, cm, 0f, sm);
            Vertex(ref mesh, v + 2, 0.5f * c0, -0.5f, 0.5f * s0, cm, 0f, sm);
            Vertex(ref mesh, v + 3, 0.5f * c1, -0.5f, 0.5f * s1, cm, 0f, sm);
            Quad(ref mesh, ref i, v, v + 1, v + 2, v + 3);
            v += 4;
        }
        Disc(ref mesh, ref v, ref i, slices, 0.5f, up: true);
        Disc(ref mesh, ref v, ref i, slices, -0.5f, up: false);
        return mesh;
    }

    internal static Mesh ConeGeometry(int slices)
    {
        var mesh = Allocate(slices * 3 + slices + 1, slices * 2);
        int v = 0, i = 0;
        for (int c = 0; c < slices; c++)
        {
            var (s0, c0) = Angle(c, slices);
            var (s1, c1) = Angle(c + 1, slices);
            var (sm, cm) = MathF.SinCos(2f * MathF.PI * (c + 0.5f) / slices);
            // A side leans back by the slope of a cone as wide as it is tall.
            float length = MathF.Sqrt(1f + 0.25f);
            float nx = cm / length, ny = 0.5f / length, nz = sm / length;
            Vertex(ref mesh, v, 0f, 0.5f, 0f, nx, ny, nz);
            Vertex(ref mesh, v + 1, 0.5f * c1, -0.5f, 0.5f * s1, nx, ny, nz);
            Vertex(ref mesh, v + 2, 0.5f * c0, -0.5f, 0.5f * s0, nx, ny, nz);
            Triangle(ref mesh, ref i, v, v + 1, v + 2);
            v += 3;
        }
        Disc(ref mesh, ref v, ref i, slices, -0.5f, up: false);
        return mesh;
    }

    /// <summary>
    /// The same triangles, each with three corners of its own that carry its face's normal; the triangles of no area
    /// (where a sphere's rows meet at a pole) are left out. The smooth mesh's memory is freed.
    /// </summary>
    internal static Mesh Faceted(Mesh smooth)
    {
        int kept = 0;
        for (int t = 0; t < smooth.TriangleCount; t++)
            if (FaceNormal(smooth, t).LengthSquared() > 1e-14f) kept++;
        var mesh = Allocate(kept * 3, kept);
        int v = 0, i = 0;
        for (int t = 0; t < smooth.TriangleCount; t++)
        {
            var n = FaceNormal(smooth, t);
            if (n.LengthSquared() <= 1e-14f) continue;
            n = System.Numerics.Vector3.Normalize(n);
            for (int k = 0; k < 3; k++)
            {
                int from = smooth.Indices[t * 3 + k];
                Vertex(ref mesh, v, smooth.Vertices[from * 3], smooth.Vertices[from * 3 + 1], smooth.Vertices[from * 3 + 2], n.X, n.Y, n.Z);
                mesh.Indices[i++] = (ushort)v++;
            }
        }
        MemFree(smooth.Vertices);
        MemFree(smooth.Normals);
        MemFree(smooth.TexCoords);
        MemFree(smooth.Indices);
        return mesh;
    }

    private static System.Numerics.Vector3 FaceNormal(in Mesh mesh, int t)
    {
        System.Numerics.Vector3 Corner(in Mesh m, int k)
        {
            int at = m.Indices[t * 3 + k];
            return new(m.Vertices[at * 3], m.Vertices[at * 3 + 1], m.Vertices[at * 3 + 2]);
        }
        var a = Corner(mesh, 0);
        return System.Numerics.Vector3.Cross(Corner(mesh, 1) - a, Corner(mesh, 2) - a);
    }

    private static (float Sin, float Cos) Angle(int c, int slices) => MathF.SinCos(2f * MathF.PI * (c % slices) / slices);

    // An end: a centre and a rim, facing up or down.
    private static void Disc(ref Mesh mesh, ref int v, ref int i, int slices, float y, bool up)
    {
        int centre = v;
        float ny = up ? 1f : -1f;
        Vertex(ref mesh, v++, 0f, y, 0f, 0f, ny, 0f);
        for (int c = 0; c < slices; c++)
        {
            var (s, co) = Angle(c, slices);
            Vertex(ref mesh, v++, 0.5f * co, y, 0.5f * s, 0f, ny, 0f);
        }
        for (int c = 0; c < slices; c++)
        {
            int rim = centre + 1 + c, next = centre + 1 + (c + 1) % slices;
            // Counter-clockwise seen from outside: the top turns one way, the bottom the other.
            if (up) Triangle(ref mesh, ref i, centre, next, rim);
            else Triangle(ref mesh, ref i, centre, rim, next);
        }
    }

    private static Mesh Allocate(int vertices, int triangles)
    {
        var mesh = new Mesh { VertexCount = vertices, TriangleCount = triangles };
        mesh.Vertices = New<float>((uint)(vertices * 3));
        mesh.Normals = New<float>((uint)(vertices * 3));
        mesh.TexCoords = New<float>((uint)(vertices * 2)); // unused by the scene's shader; zeroed
        mesh.Indices = New<ushort>((uint)(triangles * 3));
        return mesh;
    }

    private static void Vertex(ref Mesh mesh, int v, float x, float y, float z, float nx, float ny, float nz)
    {
        mesh.Vertices[v * 3] = x;
        mesh.Vertices[v * 3 + 1] = y;
        mesh.Vertices[v * 3 + 2] = z;
        mesh.Normals[v * 3] = nx;
        mesh.Normals[v * 3 + 1] = ny;
        mesh.Normals[v * 3 + 2] = nz;
    }

    // Corners a and b on the upper edge, c and d below them, counter-clockwise seen from outside.
    private static void Quad(ref Mesh mesh, ref int i, int a, int b, int c, int d)
    {
        Triangle(ref mesh, ref i, a, b, c);
        Triangle(ref mesh, ref i, b, d, c);
    }

    private static void Triangle(ref Mesh mesh, ref int i, int a, int b, int c)
    {
        mesh.Indices[i++] = (ushort)a;
        mesh.Indices[i++] = (ushort)b;
        mesh.Indices[i++] = (ushort)c;
    }

    internal static Mesh Upload(Mesh mesh)
    {
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
