/*
 * Pins how version texts become whole numbers: surrounding white space and the dots go, and the
 * rest must be a number that fits an int.
 */
using PuzzleAr.Catalogue;

namespace PuzzleAr.Tests.Catalogue;

public sealed class VersionNumberTests
{
    [Theory]
    [InlineData("1.2.3", 123)]
    [InlineData("1.2.3\n", 123)]
    [InlineData(" 1.2.3\r\n", 123)]
    [InlineData("1.10", 110)]
    [InlineData("2.0", 20)]
    [InlineData("1.0", 10)]
    [InlineData("10", 10)]
    [InlineData("-1", -1)]
    [InlineData("+4", 4)]
    [InlineData("2147483647", int.MaxValue)]
    public void Reads_dotted_versions_as_numbers(string text, int expected)
    {
        Assert.Equal(expected, VersionNumber.Parse(text));
    }

    /// <summary>
    /// One above the largest int is reported as a format error too, so callers need to catch a
    /// single exception type.
    /// </summary>
    [Theory]
    [InlineData("1.2b")]
    [InlineData("")]
    [InlineData("2147483648")]
    [InlineData("1 2")]
    [InlineData("--1")]
    public void Reports_a_format_error_to_the_caller(string text)
    {
        Assert.Throws<FormatException>(() => VersionNumber.Parse(text));
        Assert.False(VersionNumber.TryParse(text, out _));
    }

    [Fact]
    public void Compares_as_numbers_not_as_texts()
    {
        // Without dots these are 110 and 20, so 1.10 ranks above 2.0.
        Assert.True(VersionNumber.Parse("1.10") > VersionNumber.Parse("2.0"));
        Assert.NotEqual(VersionNumber.Parse("1.0"), VersionNumber.Parse("0.9"));
    }
}
