using System.Numerics;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;
using TimberIsles.Game.Services;
using TimberIsles.Game.World;

namespace TimberIsles.Autoplay;

/// <summary>Sets up a game without a window for the bot: a runtime over a store, the local service stand-ins, a scene.</summary>
public static class AutoplayStart
{
    /// <summary>The screen the bot presses on when there is no window.</summary>
    public static readonly Vector2 ScreenSize = new(1920, 1080);

    /// <summary>The game's chance starts from here in every headless run (and the physics steps the same way), so a save plays the same way each time.</summary>
    public const int Seed = 20261223;

    /// <param name="drawsPicture">False for a run that nothing shows: what only serves the picture is left undone (play is the same).</param>
    public static AutoplaySession Headless(ISceneBuilder scene, IPreferences prefs, ServiceSettings settings, ILog? log = null, bool catchHookErrors = false, bool drawsPicture = true)
    {
        var runtime = new GameRuntime(prefs) { CatchHookErrors = catchHookErrors, DrawsPicture = drawsPicture };
        runtime.Physics.Deterministic = true;
        runtime.Input.ScreenSize = ScreenSize;
        NewGame.ResetStatics();
        GameRandom.Reseed(Seed);
        LocalServices.Install(runtime, settings, log);
        runtime.LoadScene(scene);
        return new AutoplaySession(runtime);
    }
}
