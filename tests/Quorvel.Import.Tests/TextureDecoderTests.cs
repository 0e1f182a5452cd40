using Quorvel.Import.Textures;
using Quorvel.Testing;

namespace Quorvel.Import.Tests;

public sealed class TextureDecoderTests
{
    // Beyond a gigabyte of pixels stb refuses the header itself; narrower images meet our own limit.
    // Either way the refusal comes from the header, before any pixel memory is set aside.
    [Theory]
    [InlineData(100_000, 100_000, "too large")]
    [InlineData(TextureDecoder.MaxSide + 1, TextureDecoder.MaxSide + 1, "too large")]
    [InlineData(TextureDecoder.MaxSide + 1, 1, "16385×1")]
    [InlineData(1, TextureDecoder.MaxSide + 1, "1×16385")]
    public void HeaderDeclaringAnOversizedImageIsRefusedBeforeDecoding(int width, int height, string messagePart)
    {
        var error = Assert.Throws<InvalidDataException>(() => TextureDecoder.Decode(TestPng.ClaimingSize(width, height), "huge.png"));

        Assert.Contains(messagePart, error.Message);
    }

    [Theory]
    [InlineData(TextureDecoder.MaxSide, 1)]
    [InlineData(1, TextureDecoder.MaxSide)]
    public void ImageAtTheSizeLimitIsDecoded(int width, int height)
    {
        var rgba = Enumerable.Range(0, width * height * 4).Select(i => (byte)(i % 251)).ToArray();

        var texture = TextureDecoder.Decode(TestPng.Encode(width, height, rgba), "edge.png");

        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal(rgba, texture.Rgba);
    }
}
