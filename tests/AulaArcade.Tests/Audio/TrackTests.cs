using AulaArcade.Content;

namespace AulaArcade.Tests.Audio;

public class TrackTests
{
    // Each part writes its own mark and adds to a frame every part shares; a part dropped, summed twice or left in a
    // reused layer for the next wave shows at once.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(Track.LayersAtOnce + 1)]
    [InlineData(2 * Track.LayersAtOnce + 3)]
    public void LayeredSumsEveryPartOnceWhateverTheWaves(int parts)
    {
        var track = Track.Layered(0.01, stereo: true, wrap: true, parts, (o, p) =>
        {
            o.Add(10 + p, p + 1, 1f, 0.5f);
            o.Add(0, 1f, 1f, 1f);
            o.Add(o.Frames + 5, 0.25f, 1f, 1f); // past the end: wraps to frame 5
        });

        for (var p = 0; p < parts; p++)
        {
            Assert.Equal(p + 1f, track.Left[10 + p]);
            Assert.Equal((p + 1) * 0.5f, track.Right[10 + p]);
        }
        Assert.Equal(0f, track.Left[10 + parts]);
        Assert.Equal(parts, track.Left[0]);
        Assert.Equal(parts * 0.25f, track.Right[5]);
    }
}
