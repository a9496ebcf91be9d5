using System.Numerics;
using Raylib_cs;

namespace AulaArcade.Desktop.Rendering;

/// <summary>
/// Indexed meshes of the primitives, centred on the origin at the engine's unit sizes. Indexed, so each shared
/// vertex is shaded once (a software renderer spends most of a busy frame on vertices); each curved shape comes
/// in a detailed and a coarse version for objects far away.
/// </summary>
internal static class PrimitiveMeshes
{
    /// <summary>A mesh on the CPU side, uploaded as it is or as many numbered copies for batched drawing.</summary>
    public sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            Normals.Add(Vector3.Normalize(n));
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        // Triangles face the way their vertices' normals point, whatever order they were listed in.
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (face.LengthSquared() < 1e-12f) return;
            var outward = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public int TriangleCount => Indices.Count / 3;

        public Mesh Upload() => Upload(1);

        /// <summary>
        /// <paramref name="copies"/> copies one after another, each vertex carrying its copy's number in the second
        /// texture coordinate; drawing the first k × <see cref="TriangleCount"/> triangles draws copies 0 to k-1.
        /// </summary>
        public Mesh Upload(int copies)
        {
            var n = Positions.Count;
            if (n * copies > ushort.MaxValue + 1) throw new ArgumentOutOfRangeException(nameof(copies));
            var mesh = new Mesh(n * copies, TriangleCount * copies);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            if (copies > 1) mesh.AllocTexCoords2();
            var v = mesh.VerticesAs<Vector3>();
            var nn = mesh.NormalsAs<Vector3>();
            var t = mesh.TexCoordsAs<Vector2>();
            var t2 = copies > 1 ? mesh.TexCoords2As<Vector2>() : default;
            var idx = mesh.IndicesAs<ushort>();
            for (var c = 0; c < copies; c++)
            {
                for (var i = 0; i < n; i++)
                {
                    v[c * n + i] = Positions[i];
                    nn[c * n + i] = Normals[i];
                    t[c * n + i] = Uvs[i];
                    if (copies > 1) t2[c * n + i] = new Vector2(c, 0);
                }
                for (var i = 0; i < Indices.Count; i++) idx[c * Indices.Count + i] = (ushort)(c * n + Indices[i]);
            }
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }

    /// <summary>A sphere of diameter 1, or with <paramref name="stretch"/> a capsule whose hemispheres sit that far above and below the middle.</summary>
    public static Builder Sphere(int rings, int slices, float stretch = 0f)
    {
        var b = new Builder();
        var half = rings / 2;
        var rows = new List<int[]>();
        for (var r = 0; r <= rings; r++)
        {
            // A capsule repeats the equator: once for the upper half, once for the lower, with the wall between.
            var passes = stretch > 0 && r == half ? 2 : 1;
            for (var pass = 0; pass < passes; pass++)
            {
                var theta = MathF.PI * r / rings;
                var lift = stretch <= 0 ? 0f : (r < half || (r == half && pass == 0)) ? stretch : -stretch;
                var row = new int[slices + 1];
                for (var s = 0; s <= slices; s++)
                {
                    var phi = MathF.Tau * s / slices;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    if (r == 0 || r == rings) n = new Vector3(0, r == 0 ? 1 : -1, 0);
                    var p = n * 0.5f + new Vector3(0, lift, 0);
                    var uvY = stretch <= 0 ? r / (float)rings : (0.5f + stretch - p.Y) / (1f + 2f * stretch);
                    row[s] = b.Add(p, n, new Vector2(s / (float)slices, uvY));
                }
                rows.Add(row);
            }
        }
        for (var i = 0; i + 1 < rows.Count; i++)
            for (var s = 0; s < slices; s++)
                b.Quad(rows[i][s], rows[i + 1][s], rows[i + 1][s + 1], rows[i][s + 1]);
        return b;
    }

    /// <summary>A cylinder of diameter 1 and height 1 with both caps.</summary>
    public static Builder Cylinder(int slices)
    {
        var b = new Builder();
        var top = new int[slices + 1];
        var bottom = new int[slices + 1];
        for (var s = 0; s <= slices; s++)
        {
            var phi = MathF.Tau * s / slices;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            top[s] = b.Add(n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2(s / (float)slices, 0));
            bottom[s] = b.Add(n * 0.5f - new Vector3(0, 0.5f, 0), n, new Vector2(s / (float)slices, 1));
        }
        for (var s = 0; s < slices; s++) b.Quad(top[s], bottom[s], bottom[s + 1], top[s + 1]);
        Cap(b, slices, 0.5f, Vector3.UnitY);
        Cap(b, slices, -0.5f, -Vector3.UnitY);
        return b;
    }

    /// <summary>A cone of base diameter 1 and height 1, base at y = -0.5 and tip at y = 0.5.</summary>
    public static Builder Cone(int slices)
    {
        var b = new Builder();
        for (var s = 0; s < slices; s++)
        {
            float p0 = MathF.Tau * s / slices, p1 = MathF.Tau * (s + 1) / slices, pm = (p0 + p1) / 2;
            // The side leans back by atan(radius / height); its normal tilts up by the same amount.
            Vector3 N(float phi) => new(MathF.Cos(phi), 0.5f, MathF.Sin(phi));
            var a = b.Add(new Vector3(MathF.Cos(p0) * 0.5f, -0.5f, MathF.Sin(p0) * 0.5f), N(p0), new Vector2(s / (float)slices, 1));
            var c = b.Add(new Vector3(MathF.Cos(p1) * 0.5f, -0.5f, MathF.Sin(p1) * 0.5f), N(p1), new Vector2((s + 1) / (float)slices, 1));
            var tip = b.Add(new Vector3(0, 0.5f, 0), N(pm), new Vector2((s + 0.5f) / slices, 0));
            b.Triangle(a, c, tip);
        }
        Cap(b, slices, -0.5f, -Vector3.UnitY);
        return b;
    }

    /// <summary>A cube of side 1, one flat face per side.</summary>
    public static Builder Cube()
    {
        var b = new Builder();
        foreach (var n in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
            Face(b, n);
        return b;
    }

    /// <summary>A square of side 1 in XZ facing +Y.</summary>
    public static Builder Plane()
    {
        var b = new Builder();
        Face(b, Vector3.UnitY, offset: 0f);
        return b;
    }

    private static void Face(Builder b, Vector3 n, float offset = 0.5f)
    {
        var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(n, u);
        var centre = n * offset;
        var a = b.Add(centre + (-u - v) * 0.5f, n, new Vector2(0, 0));
        var c = b.Add(centre + (u - v) * 0.5f, n, new Vector2(1, 0));
        var d = b.Add(centre + (u + v) * 0.5f, n, new Vector2(1, 1));
        var e = b.Add(centre + (-u + v) * 0.5f, n, new Vector2(0, 1));
        b.Quad(a, c, d, e);
    }

    private static void Cap(Builder b, int slices, float y, Vector3 normal)
    {
        var centre = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var ring = new int[slices + 1];
        for (var s = 0; s <= slices; s++)
        {
            var phi = MathF.Tau * s / slices;
            var (c, sn) = (MathF.Cos(phi), MathF.Sin(phi));
            ring[s] = b.Add(new Vector3(c * 0.5f, y, sn * 0.5f), normal, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (var s = 0; s < slices; s++) b.Triangle(centre, ring[s], ring[s + 1]);
    }
}
