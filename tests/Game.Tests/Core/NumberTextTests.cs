/*
 * Checks how integers turn into display text: in full, with an exclamation mark, and shortened
 * with K, M or B.
 */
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

    /// <summary>
    /// Compares references, so equal text built twice would fail.
    /// </summary>
    [Fact]
    public void SmallNumbersAreMadeOnce() => Assert.Same(NumberText.Of(42), NumberText.Of(42));

    /// <summary>
    /// Extra digits are cut, not rounded: 1999 gives "1.9K". From 100 of a unit the tenth goes too,
    /// so 163400 gives "163K".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1634, "1.6K")]
    [InlineData(1999, "1.9K")]
    [InlineData(16340, "16.3K")]
    [InlineData(99999, "99.9K")]
    [InlineData(163400, "163K")]
    [InlineData(1634000, "1.6M")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(-2500, "-2.5K")]
    [InlineData(int.MinValue, "-2.1B")]
    public void LargeCountsReadCompactAndNeverMoreThanTheyAre(int value, string text) => Assert.Equal(text, NumberText.Compact(value));
}
