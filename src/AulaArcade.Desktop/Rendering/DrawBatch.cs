using System.Numerics;
using RlTexture = Raylib_cs.Texture2D;

namespace AulaArcade.Desktop.Rendering;

/// <summary>Opaque objects of one mesh, picture and lighting mode, drawn together, each with its distance from the eye.</summary>
internal sealed class DrawBatch(int mesh, RlTexture texture, bool unlit)
{
    public int Mesh { get; private set; } = mesh;
    public RlTexture Texture { get; private set; } = texture;
    public bool Unlit { get; private set; } = unlit;
    public Matrix4x4[] Items = new Matrix4x4[LitShader.BatchSize];
    public float[] Distances = new float[LitShader.BatchSize];
    public int Count;
    /// <summary>The distance of the nearest object added since the batch was emptied.</summary>
    public float Nearest;

    /// <summary>Gives a spare batch, made ahead of play, the mesh, picture and lighting mode it now stands for.</summary>
    public DrawBatch For(int mesh, RlTexture texture, bool unlit)
    {
        Mesh = mesh;
        Texture = texture;
        Unlit = unlit;
        Count = 0;
        return this;
    }

    /// <summary>Makes room for <paramref name="copies"/> objects at once.</summary>
    public void Reserve(int copies)
    {
        if (copies <= Items.Length) return;
        Array.Resize(ref Items, copies);
        Array.Resize(ref Distances, copies);
    }

    public void Add(in Matrix4x4 m, float distance)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
            Array.Resize(ref Distances, Items.Length);
        }
        if (Count == 0 || distance < Nearest) Nearest = distance;
        Distances[Count] = distance;
        Items[Count++] = m;
    }

    /// <summary>
    /// Puts each batch's objects near to far, and the batches by their nearest object, empty ones last. With the depth
    /// test a software renderer then shades few pixels twice: what is hidden behind something drawn is skipped.
    /// </summary>
    public static void SortNearFirst(List<DrawBatch> batches)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count > 1) Array.Sort(b.Distances, b.Items, 0, b.Count);
        }
        batches.Sort(static (a, b) =>
            a.Count == 0 || b.Count == 0 ? b.Count.CompareTo(a.Count) : a.Nearest.CompareTo(b.Nearest));
    }
}
