namespace IronRails.Game.Tests.Core;

public class NumberTextTests
{
    [Theory]
    [InlineData(0, "0", "0!")]
    [InlineData(7, "7", "7!")]
    [InlineData(1023, "1023", "1023!")]
    [InlineData(1024, "1024", "1024!")]
    [InlineData(250000, "250000", "250000!")]
    [InlineData(-5, "-5", "-5!")]
    public void ReadsLikeTheNumberInsideTheCacheAndOutside(int value, string plain, string emphasised)
    {
        Assert.Equal(plain, NumberText.Of(value));
        Assert.Equal(emphasised, NumberText.Emphasised(value));
    }

    [Fact]
    public void SmallNumbersAreMadeOnce() => Assert.Same(NumberText.Of(42), NumberText.Of(42));
}
