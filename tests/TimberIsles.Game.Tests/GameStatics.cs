using TimberIsles.Engine.Diagnostics;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests;

/// <summary>Base of tests that touch the game's static singletons: each test starts from a clean slate and leaves one.</summary>
public abstract class GameStatics : IDisposable
{
    readonly ILog _log = Log.Default;

    protected GameStatics() => ResetAll();

    public virtual void Dispose()
    {
        ResetAll();
        Log.Default = _log;
        GC.SuppressFinalize(this);
    }

    static void ResetAll() => NewGame.ResetStatics();
}
