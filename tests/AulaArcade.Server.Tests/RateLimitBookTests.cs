using AulaArcade.Server.Auth;

namespace AulaArcade.Server.Tests;

public class RateLimitBookTests
{
    [Fact]
    public void ExpiredWindowsAreDroppedOnceTheBookGrowsPastItsBound()
    {
        var clock = new ManualClock();
        var book = new RateLimitBook(clock);
        for (var i = 0; i <= RateLimitBook.PruneAbove; i++) book.Count("poll:" + i, TimeSpan.FromSeconds(1));
        Assert.True(book.Size > RateLimitBook.PruneAbove);

        clock.Advance(TimeSpan.FromSeconds(2));
        for (var i = 0; i < RateLimitBook.LookAtSizeEvery; i++) book.Count("later:" + i, TimeSpan.FromSeconds(1));

        Assert.True(book.Size <= RateLimitBook.LookAtSizeEvery, $"{book.Size} keys kept");
    }

    [Fact]
    public void AWindowCountsUpToItsLimitAndOpensAgainWhenItEnds()
    {
        var clock = new ManualClock();
        var book = new RateLimitBook(clock);
        var taken = Enumerable.Range(0, 5).Select(_ => book.TryTake("poll:a", 4, TimeSpan.FromSeconds(1), out TimeSpan _)).ToList();
        Assert.Equal([true, true, true, true, false], taken);
        Assert.True(book.TryTake("poll:b", 4, TimeSpan.FromSeconds(1), out _));

        clock.Advance(TimeSpan.FromMilliseconds(400));
        Assert.False(book.TryTake("poll:a", 4, TimeSpan.FromSeconds(1), out var wait));
        Assert.Equal(TimeSpan.FromMilliseconds(600), wait);
        clock.Advance(TimeSpan.FromMilliseconds(600));
        Assert.True(book.TryTake("poll:a", 4, TimeSpan.FromSeconds(1), out _));
    }
}
