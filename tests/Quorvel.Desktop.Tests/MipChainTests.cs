/*
 * Checks the mip chain, one byte array that holds a picture and its halved levels one after
 * another, largest first, with four bytes a pixel. The expected byte ranges follow from the sizes
 * of the levels before them.
 */
using Quorvel.Desktop.Rendering;

namespace Quorvel.Desktop.Tests;

public class MipChainTests
{
    /// <summary>
    /// Sides halve rounding down but not below 1: 5 × 3 goes to 2 × 1 and then 1 × 1, and 1 × 64
    /// halves only its height, giving 7 levels.
    /// </summary>
    [Theory]
    [InlineData(512, 512, 10)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 64, 7)]
    [InlineData(1, 1, 1)]
    public void AChainHalvesDownToOnePixelAndHoldsEveryLevelInTurn(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height);

        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal((1, 1), MipChain.LevelSize(width, height, levels - 1));
        var expected = Enumerable.Range(0, levels).Sum(l => MipChain.LevelSize(width, height, l).Width * MipChain.LevelSize(width, height, l).Height * 4);
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void EachLevelIsTheRoundedMeanOfTheFourPixelsItCovers()
    {
        // A 4 × 2 picture: two 2 × 2 blocks, the left one of four different pixels, the right one plain.
        byte[] picture =
        [
            10, 20, 30, 255, 20, 40, 60, 255, 200, 0, 0, 0, 200, 0, 0, 0,
            30, 60, 90, 255, 41, 80, 120, 0, 200, 0, 0, 0, 200, 0, 0, 0,
        ];

        var chain = MipChain.Build(picture, 4, 2);

        Assert.Equal(picture, chain[..32]);
        // First byte: (10 + 20 + 30 + 41) / 4 = 25.25, rounded to 25.
        Assert.Equal(new byte[] { 25, 50, 75, 191, 200, 0, 0, 0 }, chain[32..40]);
        // Halves round up: (25 + 200) / 2 = 112.5 gives 113.
        Assert.Equal(new byte[] { 113, 25, 38, 96 }, chain[40..44]);
    }

    [Fact]
    public void ALevelOfAnOddSideLeavesItsLastPixelOut()
    {
        // 3 × 1: the middle level takes the first two pixels; the third pixel has no partner.
        byte[] picture = [0, 0, 0, 0, 100, 100, 100, 100, 255, 255, 255, 255];

        var chain = MipChain.Build(picture, 3, 1);

        // The full picture takes 3 * 4 = 12 bytes, so the next level starts there.
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, chain[12..16]);
    }
}
