/*
 * Checks the version line in two ways: as text made from an informational version string, and as
 * the built game prints it in a child process.
 */
using TimberIsles.Desktop.CommandLine;

namespace TimberIsles.Desktop.Tests.CommandLine;

public class VersionTextTests
{
    /// <summary>
    /// What follows the plus sign is the commit. With no plus sign, or nothing after it, the commit
    /// is unknown; null makes the version unknown too.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+9de7803d1529e2913ebfd4358b819345c2544979", "Timber Isles 0.1.0 (commit 9de7803d1529e2913ebfd4358b819345c2544979)")]
    [InlineData("1.2.3-beta.2+abc123", "Timber Isles 1.2.3-beta.2 (commit abc123)")]
    [InlineData("0.1.0", "Timber Isles 0.1.0 (commit unknown: built outside a git clone)")]
    [InlineData("0.1.0+", "Timber Isles 0.1.0 (commit unknown: built outside a git clone)")]
    [InlineData(null, "Timber Isles unknown (commit unknown: built outside a git clone)")]
    public void TheVersionTextGivesTheVersionAndTheCommit(string? informational, string text)
    {
        Assert.Equal(text, VersionText.Of(informational));
    }

    [Fact]
    public void TheBuiltGameAnswersWithTheCommitItWasBuiltFrom()
    {
        var r = ChildProcess.Run(ChildProcess.Game, ["--version"]);

        Assert.Equal(0, r.ExitCode);
        var line = Assert.Single(r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Asks for a full commit of 40 hex digits, so a build with an unknown commit fails here.
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^Timber Isles \d+\.\d+\.\d+ \(commit ([0-9a-f]{40})\)$");
        Assert.True(m.Success, line);
        // Without git only the form is checked. With it, the game must have been built from the
        // current HEAD.
        if (ChildProcess.OnPath("git"))
        {
            var head = ChildProcess.Run("git", ["-C", ChildProcess.RepositoryRoot, "rev-parse", "HEAD"]);
            Assert.Equal(head.Output.Trim(), m.Groups[1].Value);
        }
    }
}
