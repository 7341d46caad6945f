/*
 * Checks that LogText.Shorten cuts overlong text and adds its full length (a surrogate pair counts
 * as two), replaces a line break, and turns null into "(none)".
 */
namespace Platform.Tests.Core;

public class LogTextTests
{
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("exactly10!", 10, "exactly10!")]
    [InlineData("eleven char", 10, "eleven cha… (11 characters)")]
    [InlineData("two\nlines", 20, "two\uFFFDlines")]
    [InlineData("ab\U0001F985cd", 3, "ab… (6 characters)")]   // never half of a surrogate pair
    [InlineData(null, 10, "(none)")]
    public void Shorten_KeepsALogLineShortAndOnOneLine(string? text, int length, string expected) =>
        Assert.Equal(expected, LogText.Shorten(text, length));
}
