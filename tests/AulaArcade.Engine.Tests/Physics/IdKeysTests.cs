namespace AulaArcade.Engine.Tests.Physics;

/// <summary>The keys of contacts (two collider ids, lower first, and whether it is a trigger contact) and of ignored pairs.</summary>
public class IdKeysTests
{
    [Theory]
    [InlineData(1, 2, true, 1, 2, true, true)]
    [InlineData(1, 2, true, 1, 2, false, false)]
    [InlineData(1, 2, true, 1, 3, true, false)]
    [InlineData(1, 2, true, 3, 2, true, false)]
    [InlineData(1, 2, false, 2, 1, false, false)]
    [InlineData(0, 0, false, 0, 0, false, true)]
    [InlineData(int.MaxValue, int.MaxValue, true, int.MaxValue, int.MaxValue, true, true)]
    public void ContactKeysAreEqualOnlyWhenEveryPartIs(int a1, int b1, bool t1, int a2, int b2, bool t2, bool equal)
    {
        var keys = PhysicsWorld.IdKeys.Instance;
        IEqualityComparer<(int, int, bool)> contacts = keys;
        IEqualityComparer<(int, int)> pairs = keys;
        Assert.Equal(equal, contacts.Equals((a1, b1, t1), (a2, b2, t2)));
        if (equal) Assert.Equal(contacts.GetHashCode((a1, b1, t1)), contacts.GetHashCode((a2, b2, t2)));
        // The same ids as an ignored pair: equal when both ids are.
        var samePair = a1 == a2 && b1 == b2;
        Assert.Equal(samePair, pairs.Equals((a1, b1), (a2, b2)));
        if (samePair) Assert.Equal(pairs.GetHashCode((a1, b1)), pairs.GetHashCode((a2, b2)));
    }
}
