using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glidepath.Desktop;

/// <summary>
/// Raylib has no capsule; one made of a cylinder and two spheres shows a ragged seam where their facets
/// cross, so this builds one closed surface: 1 wide, 2 tall along Y, half spheres joined by a straight part, cut into
/// flat faces as the other rounded shapes are (see <see cref="ShapeMeshBuilder.Faceted"/>).
/// </summary>
internal static unsafe class CapsuleMeshBuilder
{
    public static Mesh Build(int slices, int capRows) => ShapeMeshBuilder.Upload(ShapeMeshBuilder.Faceted(Geometry(slices, capRows)));

    /// <summary>The smooth surface, not handed to the graphics card (for checks without a window).</summary>
    internal static Mesh Geometry(int slices, int capRows)
    {
        // Latitude rows from the top pole to the bottom pole; the two rows on the equator are the straight part.
        int rows = 2 * (capRows + 1);
        int columns = slices + 1; // the seam column repeats the first, for texture coordinates
        var mesh = new Mesh
        {
            VertexCount = rows * columns,
            TriangleCount = (rows - 1) * slices * 2,
        };
        mesh.Vertices = New<float>((uint)(mesh.VertexCount * 3));
        mesh.Normals = New<float>((uint)(mesh.VertexCount * 3));
        mesh.TexCoords = New<float>((uint)(mesh.VertexCount * 2));
        mesh.Indices = New<ushort>((uint)(mesh.TriangleCount * 3));

        int v = 0;
        for (int r = 0; r < rows; r++)
        {
            bool top = r <= capRows;
            int step = top ? r : r - 1; // 0..capRows on the top cap, capRows..2*capRows on the bottom one
            float phi = MathF.PI * 0.5f * step / capRows;
            float centreY = top ? 0.5f : -0.5f;
            var (sinPhi, cosPhi) = MathF.SinCos(phi);
            for (int c = 0; c < columns; c++)
            {
                var (sinTheta, cosTheta) = MathF.SinCos(2f * MathF.PI * c / slices);
                float nx = sinPhi * cosTheta, ny = cosPhi, nz = sinPhi * sinTheta;
                mesh.Vertices[v * 3] = 0.5f * nx;
                mesh.Vertices[v * 3 + 1] = 0.5f * ny + centreY;
                mesh.Vertices[v * 3 + 2] = 0.5f * nz;
                mesh.Normals[v * 3] = nx;
                mesh.Normals[v * 3 + 1] = ny;
                mesh.Normals[v * 3 + 2] = nz;
                mesh.TexCoords[v * 2] = (float)c / slices;
                mesh.TexCoords[v * 2 + 1] = (float)r / (rows - 1);
                v++;
            }
        }

        int i = 0;
        for (int r = 0; r < rows - 1; r++)
        {
            for (int c = 0; c < slices; c++)
            {
                // Counter-clockwise seen from outside.
                ushort a = (ushort)(r * columns + c), b = (ushort)((r + 1) * columns + c);
                ushort cc = (ushort)(a + 1), d = (ushort)(b + 1);
                mesh.Indices[i++] = a; mesh.Indices[i++] = cc; mesh.Indices[i++] = b;
                mesh.Indices[i++] = cc; mesh.Indices[i++] = d; mesh.Indices[i++] = b;
            }
        }
        return mesh;
    }
}
