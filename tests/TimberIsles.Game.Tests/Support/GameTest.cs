using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Services;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Support;

/// <summary>Base of the game's tests: the game's static links and events start and end empty.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest() => ResetStatics();

    public void Dispose()
    {
        ResetStatics();
        GC.SuppressFinalize(this);
    }

    static void ResetStatics()
    {
        UiManager.instance = null;
        Player.instance = null;
        SoundManager.instance = null;
        UiManager.MoneyAction.Clear();
        Main.onTuningFetched.Clear();
        BonusesManager.curActiveBonus = BonusTypes.none;
        GameServices.Reset();
    }

    /// <summary>A runtime with an empty scene over <paramref name="prefs"/> (a fresh store by default).</summary>
    protected static HeadlessHost Host(MemoryPreferences? prefs = null, ISceneBuilder? builder = null) =>
        new(builder, prefs ?? new MemoryPreferences());

    protected static MemoryPreferences Store(params (string Key, int Value)[] values)
    {
        var prefs = new MemoryPreferences();
        foreach (var (key, value) in values) prefs.SetInt(key, value);
        return prefs;
    }
}
