using TimberIsles.Desktop.UI;

namespace TimberIsles.Desktop.Tests.UI;

public class StartupProblemTests
{
    // One unit a character: a line of width 10 holds ten characters.
    static List<string> Wrap(string text, float width = 10f) => StartupProblem.Wrap(text, width, s => s.Length);

    [Theory]
    [InlineData("the save is in use", new[] { "the save", "is in use" })]
    [InlineData("exactly10c next", new[] { "exactly10c", "next" })]
    [InlineData("  spaced   out  ", new[] { "spaced out" })]
    [InlineData("", new string[0])]
    // A path longer than a line is cut where the line ends, and the words after it go on.
    [InlineData("at /tmp/a/long/save.db now", new[] { "at", "/tmp/a/lon", "g/save.db", "now" })]
    public void TheMessageIsCutIntoLinesThatFitWithNothingLost(string text, string[] expected)
    {
        var lines = Wrap(text);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(l.Length <= 10, l));
        Assert.Equal(string.Concat(text.Split(' ', StringSplitOptions.RemoveEmptyEntries)), string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
    }
}
