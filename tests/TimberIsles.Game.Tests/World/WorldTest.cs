using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.World;

/// <summary>Base of the world's tests: a built world also registers the land's and the bonuses' singletons, which the base puts back after each test.</summary>
public abstract class WorldTest : GameTest
{
}
