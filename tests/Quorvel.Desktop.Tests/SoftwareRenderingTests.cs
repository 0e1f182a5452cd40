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
    public void Software_rendering_is_forced_by_any_value_but_zero_or_false(string? value, bool forced) =>
        Assert.Equal(forced, SoftwareRendering.Forced(value));

    [Fact]
    public void Only_a_render_node_counts_as_a_gpu()
    {
        var dri = Directory.CreateTempSubdirectory("quorvel-dri-").FullName;
        try
        {
            Assert.False(SoftwareRendering.HasRenderNode(Path.Combine(dri, "missing")));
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
