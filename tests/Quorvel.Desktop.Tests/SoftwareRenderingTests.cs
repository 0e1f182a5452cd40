/*
 * Checks the two decisions behind software rendering: whether a setting's text forces it, and
 * whether a directory holds a render node. Both inputs are passed in directly, so the tests change
 * no environment variable and need no graphics hardware.
 */
using Quorvel.Desktop.Window;

namespace Quorvel.Desktop.Tests;

public sealed class SoftwareRenderingTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    [InlineData("FALSE", false)]
    [InlineData("1", true)]
    [InlineData("true", true)]
    public void SoftwareRenderingIsForcedByAnyValueButZeroOrFalse(string? value, bool forced) =>
        Assert.Equal(forced, SoftwareRendering.Forced(value));

    [Fact]
    public void OnlyARenderNodeCountsAsAGpu()
    {
        var dri = Directory.CreateTempSubdirectory("quorvel-dri-").FullName;
        try
        {
            Assert.False(SoftwareRendering.HasRenderNode(Path.Combine(dri, "missing")));
            // The directory is filled step by step: a card node alone must still give false, and
            // only adding renderD128 turns the answer to true.
            File.WriteAllText(Path.Combine(dri, "card0"), "");
            Assert.False(SoftwareRendering.HasRenderNode(dri));
            File.WriteAllText(Path.Combine(dri, "renderD128"), "");
            Assert.True(SoftwareRendering.HasRenderNode(dri));
        }
        finally
        {
            Directory.Delete(dri, recursive: true);
        }
    }
}
