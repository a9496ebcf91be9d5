/*
 * Checks that NumberText.Of joins a prefix and an integer in plain decimal and returns the same
 * string instance when asked again.
 */
namespace AulaArcade.Engine.Tests.Ui;

public class NumberTextTests
{
    [Theory]
    [InlineData("", 0, "0")]
    [InlineData("", 99999, "99999")]
    [InlineData("", -40, "-40")]
    [InlineData("New Score: ", 1200, "New Score: 1200")]
    [InlineData("x", 3, "x3")]
    public void TextsAreThePlainDecimalAfterThePrefixAndAreMadeOnce(string prefix, int value, string expected)
    {
        var first = NumberText.Of(prefix, value);
        Assert.Equal(expected, first);
        Assert.Same(first, NumberText.Of(prefix, value));
    }

    [Fact]
    public void PreparedTextsAreTheOnesPlayGets()
    {
        NumberText.Prepare("Prepared ", 0, 1000, 250);
        var made = NumberText.Of("Prepared ", 750);
        Assert.Equal("Prepared 750", made);
        Assert.Same(made, NumberText.Of("Prepared ", 750));
        // 751 lies off the step of 250 given to Prepare, so a value outside the prepared ones must
        // still get its text.
        Assert.Equal("Prepared 751", NumberText.Of("Prepared ", 751));
    }
}
