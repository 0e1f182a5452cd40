/*
 * Checks the parsing of floats and integers from ASCII bytes, covering accepted forms, rejected
 * text and the integer range.
 */
using Quorvel.Import.Text;

namespace Quorvel.Import.Tests;

public sealed class NumberParserTests
{
    [Theory]
    [InlineData("0", 0f)]
    [InlineData("-1.25", -1.25f)]
    [InlineData("+3.5", 3.5f)]
    [InlineData("0.000123", 0.000123f)]
    [InlineData("1e5", 1e5f)]
    [InlineData("2.5E-3", 2.5e-3f)]
    [InlineData("1.", 1f)]
    [InlineData(".5", 0.5f)]
    [InlineData("123456789012345678901234", 1.2345679e23f)]
    [InlineData("1e-30", 1e-30f)]
    public void ParsesInvariantNumbers(string text, float expected)
    {
        Assert.True(NumberParser.TryParseFloat(System.Text.Encoding.ASCII.GetBytes(text), out var value));
        // The tolerance scales with the expected value: a fixed one would let 1e-30 pass as zero.
        // For an expected zero it is zero, so the match must be exact.
        Assert.Equal(expected, value, Math.Abs(expected) * 1e-6f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("1,5")]
    [InlineData("abc")]
    [InlineData("1e")]
    public void RejectsWhatIsNotANumber(string text)
    {
        Assert.False(NumberParser.TryParseFloat(System.Text.Encoding.ASCII.GetBytes(text), out _));
    }

    /// <summary>
    /// 2147483648 is one above int.MaxValue. A failed parse must leave zero in the result, not the
    /// 12 already read from "12a".
    /// </summary>
    [Theory]
    [InlineData("42", true, 42)]
    [InlineData("-7", true, -7)]
    [InlineData("2147483648", false, 0)]
    [InlineData("12a", false, 0)]
    public void ParsesIndices(string text, bool ok, int expected)
    {
        Assert.Equal(ok, NumberParser.TryParseInt(System.Text.Encoding.ASCII.GetBytes(text), out var value));
        Assert.Equal(expected, value);
    }
}
