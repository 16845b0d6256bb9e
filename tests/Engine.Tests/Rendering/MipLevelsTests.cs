namespace IronRails.Engine.Tests.Rendering;

public class MipLevelsTests : EngineTest
{
    [Theory]
    // Levels halve, rounded down, to 1 x 1: a shorter chain leaves the texture incomplete (drawn black).
    [InlineData(1, 1, 1, 1)]
    [InlineData(4, 4, 3, 16 + 4 + 1)]
    [InlineData(5, 3, 3, 15 + 2 + 1)]
    [InlineData(1, 8, 4, 8 + 4 + 2 + 1)]
    [InlineData(64, 48, 7, 3072 + 768 + 192 + 48 + 12 + 2 + 1)]
    public void TheChainHasEveryLevelDownToOnePixel(int width, int height, int levels, int pixels)
    {
        Assert.Equal(levels, MipLevels.Count(width, height));
        Assert.Equal(pixels * 2, MipLevels.Build(new byte[width * height * 2], width, height, 2).Length);
    }

    [Fact]
    public void EachPixelIsTheRoundedMeanOfItsBlockAndAnOddEdgePairsWithItself()
    {
        // 3 x 2, one channel: the last column has no partner on its right.
        byte[] level0 = [10, 20, 200, 30, 41, 100];
        var chain = MipLevels.Build(level0, 3, 2, 1);
        Assert.Equal(level0, chain[..6]);
        // Level 1 is 1 x 1 from the block (0..1, 0..1); level 0's last column is not reached.
        Assert.Equal((byte)((10 + 20 + 30 + 41 + 2) / 4), chain[6]);
        Assert.Equal(7, chain.Length);

        // 1 x 3 down to 1 x 1: each level pairs its single column with itself.
        byte[] column = [0, 255, 7];
        var tall = MipLevels.Build(column, 1, 3, 1);
        Assert.Equal((byte)((0 + 0 + 255 + 255 + 2) / 4), tall[3]);
        Assert.Equal(4, tall.Length);
    }

    [Fact]
    public void ChannelsAreAveragedApart()
    {
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 0, 0, 0, 255, 255, 255, 255, 255, 0];
        var chain = MipLevels.Build(rgba, 2, 2, 4);
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, chain[16..]);
    }
}
