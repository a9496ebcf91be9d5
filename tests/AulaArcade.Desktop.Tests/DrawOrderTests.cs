/*
 * Checks how DrawBatch sorts and is reused, and which interface commands UiRenderer skips. Batch
 * gives each placement its index as X translation and a distance chosen by the test; after
 * SortNearFirst, Ids reads the indices back, which shows whether the matrices moved along with
 * their distances.
 */
using System.Numerics;
using AulaArcade.Desktop.Rendering;
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Tests;

public class DrawOrderTests
{
    // Each placement is told apart by its translation's X.
    private static DrawBatch Batch(int mesh, params float[] distances)
    {
        var b = new DrawBatch(mesh, default, unlit: false);
        for (var i = 0; i < distances.Length; i++) b.Add(Matrix4x4.CreateTranslation(i, 0, 0), distances[i]);
        return b;
    }

    /// <summary>
    /// CreateTranslation puts X in M41. Only the first Count items belong to the batch, so the rest
    /// of the storage is left out.
    /// </summary>
    private static float[] Ids(DrawBatch b) => b.Items.Take(b.Count).Select(m => m.M41).ToArray();

    [Fact]
    public void ObjectsGoNearToFarAndBatchesByTheirNearestWithEmptyOnesLast()
    {
        var far = Batch(0, 9f, 12f);
        var mixed = Batch(1, 5f, 1f, 3f);
        var empty = Batch(2);
        var middle = Batch(3, 4f, 2.5f);
        var batches = new List<DrawBatch> { empty, far, mixed, middle };

        // The nearest distances are 9 for far, 1 for mixed and 2.5 for middle, while empty has
        // none.
        DrawBatch.SortNearFirst(batches);

        Assert.Equal([mixed, middle, far, empty], batches);
        // Placements 0, 1 and 2 were added at 5, 1 and 3, so near to far they read 1, 2, 0.
        Assert.Equal([1f, 2f, 0f], Ids(mixed)); // each placement moved with its own distance
        Assert.Equal([1f, 3f, 5f], mixed.Distances.Take(3));
        Assert.Equal(1f, mixed.Nearest);
    }

    [Fact]
    public void ASpareBatchTakenForAMeshStandsForItAloneAndSortsLikeANewOne()
    {
        var spare = Batch(7, 0.25f, 0.5f); // left over from other objects
        var texture = new Raylib_cs.Texture2D { Id = 9 };
        Assert.Same(spare, spare.For(3, texture, unlit: true));
        Assert.Equal((3, 9u, true, 0), (spare.Mesh, spare.Texture.Id, spare.Unlit, spare.Count));

        spare.Add(Matrix4x4.CreateTranslation(0, 0, 0), 6f);
        spare.Add(Matrix4x4.CreateTranslation(1, 0, 0), 4f);
        var other = Batch(0, 5f);
        var batches = new List<DrawBatch> { spare, other };
        DrawBatch.SortNearFirst(batches);
        Assert.Equal([spare, other], batches); // nearest 4, not the 0.25 it held before
        Assert.Equal([1f, 0f], Ids(spare));
    }

    [Fact]
    public void AnEmptiedBatchForgetsItsNearestAndGrowsWithItsDistances()
    {
        var b = Batch(0, 0.5f);
        b.Count = 0; // a new frame
        var count = LitShader.BatchSize * 2 + 3;
        // Distances fall by 1 with each placement, so the last one added is the nearest and
        // sorting must exactly reverse the order of adding.
        for (var i = 0; i < count; i++) b.Add(Matrix4x4.CreateTranslation(i, 0, 0), 100f - i);

        Assert.Equal(100f - (count - 1), b.Nearest);
        DrawBatch.SortNearFirst([b]);
        Assert.Equal(Enumerable.Range(0, count).Reverse().Select(i => (float)i), Ids(b));
    }

    [Theory]
    // kind, alpha, skipped: an alpha that rounds to no opacity draws nothing; clips always apply
    [InlineData(UiDrawKind.Rect, 0f, true)]
    [InlineData(UiDrawKind.Rect, 0.001f, true)] // the screens' clear touch areas
    [InlineData(UiDrawKind.Rect, 0.003f, false)]
    [InlineData(UiDrawKind.Picture, 0f, true)]
    [InlineData(UiDrawKind.Sliced, 0f, true)]
    [InlineData(UiDrawKind.Text, 0f, true)]
    [InlineData(UiDrawKind.Radial, 0f, true)]
    [InlineData(UiDrawKind.Text, 1f, false)]
    [InlineData(UiDrawKind.PushClip, 0f, false)]
    [InlineData(UiDrawKind.PopClip, 0f, false)]
    public void OnlyWhatWouldLeaveEveryPixelAsItWasIsSkipped(UiDrawKind kind, float alpha, bool skipped)
    {
        // On a scale of 0 to 255, alpha 0.001 is 0.255 and rounds to 0, while 0.003 is 0.765 and
        // rounds to 1. Clip commands count as visible even at alpha 0, because they change where
        // later commands may draw.
        var c = new UiDrawCommand { Kind = kind, Rect = new Rect(0, 0, 1920, 1080), Color = new Color(1, 1, 1, alpha), Text = "a".AsMemory() };
        Assert.Equal(skipped, UiRenderer.Invisible(c));
    }
}
