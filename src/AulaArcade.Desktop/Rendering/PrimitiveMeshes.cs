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
    private sealed class Builder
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

        public unsafe Mesh Upload()
        {
            var mesh = new Mesh(Positions.Count, Indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            var v = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var t = mesh.TexCoordsAs<Vector2>();
            var idx = mesh.IndicesAs<ushort>();
            for (var i = 0; i < Positions.Count; i++)
            {
                v[i] = Positions[i];
                n[i] = Normals[i];
                t[i] = Uvs[i];
            }
            for (var i = 0; i < Indices.Count; i++) idx[i] = checked((ushort)Indices[i]);
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }

    /// <summary>A sphere of diameter 1, or with <paramref name="stretch"/> a capsule whose hemispheres sit that far above and below the middle.</summary>
    public static Mesh Sphere(int rings, int slices, float stretch = 0f)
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
        return b.Upload();
    }

    /// <summary>A cylinder of diameter 1 and height 1 with both caps.</summary>
    public static Mesh Cylinder(int slices)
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
        return b.Upload();
    }

    /// <summary>A cone of base diameter 1 and height 1, base at y = -0.5 and tip at y = 0.5.</summary>
    public static Mesh Cone(int slices)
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
        return b.Upload();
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
