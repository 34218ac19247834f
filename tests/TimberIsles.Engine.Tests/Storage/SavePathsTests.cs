/*
 * Checks where the save and its log go, for Unix-style paths. The environment is passed in as a
 * lookup function, so the tests do not depend on the variables of the machine they run on.
 */
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

public class SavePathsTests
{
    /// <summary>
    /// A data home that is unset, empty or relative is passed over for .local/share under the home
    /// folder. With an absolute one, as in the last row, no home is needed.
    /// </summary>
    [Theory]
    [InlineData("/data/me", "/home/me", "/data/me/timber-isles/save.db")]
    [InlineData(null, "/home/me", "/home/me/.local/share/timber-isles/save.db")]
    [InlineData("", "/home/me", "/home/me/.local/share/timber-isles/save.db")]
    [InlineData("relative/data", "/home/me", "/home/me/.local/share/timber-isles/save.db")]
    [InlineData("/data/me", null, "/data/me/timber-isles/save.db")]
    public void DefaultSavePathFollowsTheDataHome(string? xdgDataHome, string? home, string expected)
    {
        var path = SavePaths.DefaultSavePath(name => name switch
        {
            "XDG_DATA_HOME" => xdgDataHome,
            "HOME" => home,
            _ => null,
        });
        Assert.Equal(expected, path);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("data", "home")]
    public void WithoutAnyUsableFolderTheCallerIsToldToGiveAPath(string? xdgDataHome, string? home)
    {
        // The last row gives both variables a relative path, which counts as unusable just like an
        // unset or empty one.
        var error = Assert.Throws<InvalidOperationException>(() => SavePaths.DefaultSavePath(name => name == "HOME" ? home : xdgDataHome));
        Assert.Contains("give the save path explicitly", error.Message);
    }

    /// <summary>
    /// The log takes the folder of the save but not its file name.
    /// </summary>
    [Fact]
    public void LogFileSitsBesideTheSave() =>
        Assert.Equal("/games/isles/timber-isles.log", SavePaths.LogPathBeside("/games/isles/save.db"));
}
