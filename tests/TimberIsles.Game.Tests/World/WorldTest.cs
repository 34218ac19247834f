using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Land;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.World;

/// <summary>Base of the world's tests: a built world also registers the land's and the bonuses' singletons, which must not outlive the test.</summary>
public abstract class WorldTest : GameTest
{
    protected WorldTest() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    static void Reset()
    {
        PlatformsManager.instance = null;
        BonusesManager.instance = null;
    }
}
