using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using TimberIsles.Autoplay;
using TimberIsles.Desktop.Audio;
using TimberIsles.Desktop.CommandLine;
using TimberIsles.Desktop.Demo;
using TimberIsles.Desktop.Diagnostics;
using TimberIsles.Desktop.Input;
using TimberIsles.Desktop.Platform;
using TimberIsles.Desktop.Rendering;
using TimberIsles.Desktop.UI;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Services;
using TimberIsles.Game.World;

namespace TimberIsles.Desktop;

/// <summary>The desktop game: one window, the engine's frame loop, and the drawing of its scene.</summary>
public sealed class App : IDisposable
{
    const int DefaultWidth = 1280;
    const int DefaultHeight = 720;
    // The smallest window: at 640×360 the interface at its floor (UiSystem.MinCanvasScale) still fits, windows included.
    const int MinWidth = 640;
    const int MinHeight = 360;
    /// <summary>The window's title, which is also its class: the desktop entry names it so docks match the two.</summary>
    internal const string Title = "Timber Isles";
    /// <summary>Frames left out of the frame statistics while shaders, fonts and caches warm up.</summary>
    const int WarmUpFrames = 30;

    /// <summary>The scene the window shows; the one place to switch to another scene.</summary>
    internal static ISceneBuilder CreateScene(DesktopOptions options) =>
        options.BenchObjects > 0 ? new BenchField(options.BenchObjects) : new WorldScene();

    readonly DesktopOptions _options;
    readonly ILog _log;
    readonly GameRuntime _runtime;
    readonly RaylibAudioOutput? _audio;
    readonly FontSet _fonts;
    readonly SceneRenderer _scene;
    readonly LabelRenderer _labels;
    readonly UiRenderer _ui;
    readonly RaylibDevices _devices = new();
    readonly CameraShake _shake = new(Raylib.GetTime);
    readonly FrameStats? _stats;
    /// <summary>With --autoplay: the bot plays instead of the mouse and keyboard.</summary>
    readonly AutoplaySession? _autoplay;
    int _appliedFps = -1;
    long _frameCount;
    bool _windowShown;
    bool _screenshotFailed;
    /// <summary>Where the player's settings are kept; null when there is no config folder (they then hold for this run).</summary>
    readonly string? _settingsPath;
    int _shownFps = -1;
    bool _settingsUnsaved;
    bool _gamepadSeen;
    string _fpsText = "";

    public static int Run(DesktopOptions options)
    {
        string savePath;
        try
        {
            savePath = Path.GetFullPath(options.SavePath ?? SavePaths.DefaultSavePath());
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"TimberIsles: {e.Message}");
            return 1;
        }

        if (SaveCommandLine.Run(options, savePath, Console.Out, Console.Error) is { } exitCode)
            return exitCode;

        if (!Display.Available(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(Display.WhyNoWindow(Environment.GetEnvironmentVariable));
            return 1;
        }
        StartupClock.Mark("main");
        var fontWork = FontSet.PrepareAsync();
        using var log = DesktopLog.Open(savePath, options, Console.Error, DesktopLog.WindowDefault);
        Log.Default = log;
        // The first line of every run says which build wrote what follows.
        log.Info($"{VersionText.Current()}; save {savePath}");

        SqlitePreferences store;
        try
        {
            store = SqlitePreferences.Open(savePath, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"TimberIsles: {e.Message}");
            ShowStartupProblem(options, fontWork, log, e.Message);
            return 1;
        }
        using (store)
        {
            using var notices = new SaveNotices(store, Console.Error);
            StartupClock.Mark("store");
            if (!OpenWindow(options)) return 1;
            StartupClock.Mark("window");
            try
            {
                using var app = new App(options, store, log, fontWork, notices);
                var code = app.Loop();
                // Quit from the menu and the window's close button end here: the last frame's
                // writes are committed and synced before the game goes.
                store.Checkpoint();
                return code;
            }
            catch (LayoutException e)
            {
                // A broken map is no crash to report: say which object breaks which rule.
                Console.Error.WriteLine($"TimberIsles: the world cannot be built: {e.Message}");
                return 1;
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
    }

    // The game cannot start: said in a window as well, for a player who started it from a menu.
    static void ShowStartupProblem(DesktopOptions options, Task<FontSet.Prepared[]> fontWork, ILog log, string message)
    {
        if (!OpenWindow(options)) return;
        try
        {
            using var fonts = new FontSet(fontWork.GetAwaiter().GetResult(), m => log.Warning(m));
            var text = message.Length == 0 ? message : char.ToUpperInvariant(message[0]) + message[1..] + (message.EndsWith('.') ? "" : ".");
            var screenshot = options.ScreenshotPath;
            StartupProblem.Show(fonts, text, options.Frames, screenshot == null ? null : () => WriteScreenshot(screenshot));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static bool OpenWindow(DesktopOptions options)
    {
        using var probe = XDisplayProbe.Open();
        if (!probe.Opened)
        {
            Console.Error.WriteLine(Display.WhyNoWindow(Environment.GetEnvironmentVariable));
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: software GL pays for it on every pixel, and the flat shapes look fine without.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(Display.WhyNoWindow(Environment.GetEnvironmentVariable));
            return false;
        }
        // Docks and window switchers show the game's own picture, not a generic one.
        GameIcon.SetOnWindow();
        // Esc belongs to the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Smaller, the interface held at its smallest readable size would no longer fit on the window.
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return true;
    }

    App(DesktopOptions options, SqlitePreferences store, ILog log, Task<FontSet.Prepared[]> fontWork, SaveNotices notices)
    {
        _options = options;
        _log = log;
        // Raylib's own warnings about a missing sound device would repeat what the one line says.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        _audio = RaylibAudioOutput.TryOpen(m => log.Warning(m));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        StartupClock.Mark("audio");

        var prepared = fontWork.GetAwaiter().GetResult();
        StartupClock.Mark("glyphs");
        _fonts = new FontSet(prepared, m => log.Warning(m));
        StartupClock.Mark("fonts");
        _scene = new SceneRenderer();
        StartupClock.Mark("renderer");
        _labels = new LabelRenderer(_fonts);
        _ui = new UiRenderer(_fonts);
        _stats = options.Stats ? new FrameStats() : null;

        _settingsPath = PlayerSettingsFile.DefaultPath(Environment.GetEnvironmentVariable);
        var settingsDamaged = false;
        var playerSettings = _settingsPath != null ? PlayerSettingsFile.Load(_settingsPath, log, out settingsDamaged) : PlayerSettings.Defaults;
        if (_settingsPath == null) log.Warning("no config folder (neither XDG_CONFIG_HOME nor HOME is absolute): the settings hold for this run only");

        _runtime = new GameRuntime(store) { CatchHookErrors = true };
        _runtime.HookError += (e, context) => _log.Error($"error in {context}: {e}");
        _runtime.FrameEnded += store.Commit;
        _runtime.Audio.Output = _audio;
        _runtime.Input.ScreenSize = _devices.RenderSize;
        NewGame.ResetStatics();
        InstallServices(options, store);
        PlayerSettings.Use(playerSettings);
        PlayerSettings.Changed += OnSettingsChanged;
        if (playerSettings.Fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        notices.ShowOn(_runtime.Notices);
        if (settingsDamaged) _runtime.Notices.Post(PlayerSettingsFile.DamagedNotice, NoticeKind.Warning, key: "settings");
        if (options.BenchWorld > 0) LoadWorldCopies(options.BenchWorld, store);
        else _runtime.LoadScene(CreateScene(options));
        if (options.Autoplay) _autoplay = new AutoplaySession(_runtime);
        StartupClock.Mark("scene");
        _log.Debug($"start-up (ms since the process started): {StartupClock.Describe()}");
    }

    /// <summary>The world repeated side by side, every island open: for measuring how drawing grows with the world.</summary>
    void LoadWorldCopies(int copies, SqlitePreferences store)
    {
        var shipped = LayoutReader.Shipped();
        var layout = WorldCopies.Scaled(shipped, copies);
        WorldCopies.OpenEverything(store, layout);
        _runtime.LoadScene(new WorldScene(layout));
        WorldCopies.Sawmills(_runtime, shipped, copies);
    }

    /// <summary>The game's outside services: local stand-ins for ads, analytics and the social SDK, the browser, the camera shake.</summary>
    void InstallServices(DesktopOptions options, SqlitePreferences store)
    {
        var folder = Path.GetDirectoryName(store.Path) ?? ".";
        var settings = SettingsFile.Load(folder, _log);
        LocalServices.Install(_runtime, settings, _log);
        GameServices.StorePage = new UrlStorePage(settings.StorePageAddress, UrlOpener.Open);
        GameServices.Haptics = _shake;
        GameServices.DeveloperMode = options.Dev;
    }

    /// <summary>The player changed a setting: keep it, and switch the window when fullscreen changed.</summary>
    void OnSettingsChanged(PlayerSettings s)
    {
        if (_settingsPath != null && !PlayerSettingsFile.Save(_settingsPath, s, _log) && !_settingsUnsaved)
        {
            // Said once: every later change would fail the same way.
            _settingsUnsaved = true;
            _runtime.Notices.Post("Your settings cannot be kept for the next start; they hold until you quit.", NoticeKind.Warning, key: "settings");
        }
        if (s.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    int Loop()
    {
        long frames = 0;
        var lastStamp = Stopwatch.GetTimestamp();
        long allocAtWarm = 0, allocAtEnd = 0;
        double firstFrameMs = 0;
        long drawnSum = 0;
        long shadowSum = 0;
        var screenshotWritten = false;

        while (!Raylib.WindowShouldClose() && !_runtime.QuitRequested)
        {
            var last = _options.Frames is { } n && frames + 1 >= n;
            var shoot = last && _options.ScreenshotPath != null;
            var phases = Frame(shoot ? _options.ScreenshotPath : null);
            screenshotWritten |= shoot;

            var now = Stopwatch.GetTimestamp();
            var frameSeconds = (float)Stopwatch.GetElapsedTime(lastStamp, now).TotalSeconds;
            lastStamp = now;
            if (frames == 0)
            {
                firstFrameMs = StartupClock.SinceProcessStart();
                _log.Debug($"first frame presented {firstFrameMs:F0} ms after the process started");
            }
            frames++;
            if (frames == WarmUpFrames) allocAtWarm = GC.GetAllocatedBytesForCurrentThread();
            // The frame that writes the screenshot is left out: encoding the PNG is no part of playing.
            if (frames > WarmUpFrames && _stats != null && !shoot)
            {
                _stats.Add(frameSeconds, phases);
                drawnSum += _scene.Drawn;
                shadowSum += _scene.Shadows;
                allocAtEnd = GC.GetAllocatedBytesForCurrentThread();
            }
            if (last || AutoplayOver()) break;
        }
        if (_autoplay != null)
        {
            foreach (var v in _autoplay.Invariants.Violations) Console.Error.WriteLine($"TimberIsles: invariant broken: {v}");
            Console.WriteLine(_autoplay.SummaryLine());
        }

        // Closed before a frame count was reached: the last picture is drawn once more to be saved.
        if (_options.ScreenshotPath != null && !screenshotWritten) Frame(_options.ScreenshotPath);

        if (_stats != null)
        {
            var measured = Math.Max(1, _stats.Recorded);
            var alloc = _stats.Recorded > 0 ? (allocAtEnd - allocAtWarm) / (double)measured : 0;
            Console.WriteLine(_stats.Summary(frames, alloc));
            Console.WriteLine(_stats.PhaseSummary());
            Console.WriteLine(_stats.SlowSummary());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start_stats: first_frame_ms={firstFrameMs:F0} {StartupClock.Describe()} drawn_objects_mean={drawnSum / (double)measured:F0} shadows_mean={shadowSum / (double)measured:F0} scene_meshes={_runtime.Rendering.Meshes.Count}"));
        }
        if (_screenshotFailed) return 1;
        return _autoplay is { Invariants.Holding: false } ? 3 : 0;
    }

    FramePhases Frame(string? screenshot)
    {
        var clock = _runtime.Clock;
        var fps = _options.Uncapped ? 0 : Math.Max(0, clock.TargetFrameRate);
        if (fps != _appliedFps)
        {
            _appliedFps = fps;
            Raylib.SetTargetFPS(fps);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F11) ||
            ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            // Kept as the fullscreen setting (which switches the window).
            var now = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (PlayerSettings.Current.Fullscreen != now) PlayerSettings.Change(PlayerSettings.Current with { Fullscreen = now });
            else Raylib.ToggleBorderlessWindowed();
        }

        TellAboutAGamepad();
        var phases = new FramePhases();
        var collections = GC.CollectionCount(0);
        if (_autoplay != null)
        {
            _runtime.Input.BeginFrame();
            _runtime.Input.ScreenSize = _devices.RenderSize;
            _autoplay.BeforeFrame();
        }
        else
        {
            InputMapper.Fill(_runtime.Input, _devices);
        }
        // --show-window: once the scene has settled (a video must have loaded first).
        if (_options.ShowWindow != null && !_windowShown && ++_frameCount >= 20) _windowShown = WindowShow.Open(_runtime, _options.ShowWindow);
        var t = Stopwatch.GetTimestamp();
        _runtime.Frame(Raylib.GetFrameTime());
        _autoplay?.AfterFrame(Console.Out);
        phases.Logic = Lap(ref t);

        Raylib.BeginDrawing();
        var camera = SceneRenderer.CameraFor(_runtime.Rendering, _runtime.Input.ScreenSize, out var background, _shake.Offset());
        _scene.Prepare(_runtime.Rendering, camera, Raylib.GetFrameTime() * _runtime.Clock.TimeScale);
        phases.Batch = Lap(ref t);
        _scene.Draw(_runtime.Rendering, camera, background);
        phases.Scene = Lap(ref t);
        _labels.Draw(_runtime.Rendering, camera, _ui.Areas, Raylib.GetFrameTime());
        _ui.Draw(_runtime);
        if (PlayerSettings.Current.ShowFps) DrawFps();
        if (screenshot != null && !WriteScreenshot(screenshot)) _screenshotFailed = true;
        phases.Overlay = Lap(ref t);
        Raylib.EndDrawing();
        phases.Present = Lap(ref t);
        phases.Collections = GC.CollectionCount(0) - collections;
        return phases;
    }

    /// <summary>When a gamepad comes, the player learns what it does (once per connection).</summary>
    void TellAboutAGamepad()
    {
        var pad = _devices.GamepadAvailable;
        if (pad == _gamepadSeen) return;
        _gamepadSeen = pad;
        if (pad && _autoplay == null) _runtime.Notices.Post(GamepadNotice, NoticeKind.Info, key: "gamepad");
    }

    public const string GamepadNotice = "Gamepad found: the left stick drives, the d-pad chooses a button, A presses, B closes, Start pauses.";

    /// <summary>The frames per second in the bottom left corner; the text is made again only when the number changes.</summary>
    void DrawFps()
    {
        var fps = Raylib.GetFPS();
        if (fps != _shownFps)
        {
            _shownFps = fps;
            _fpsText = fps.ToString(CultureInfo.InvariantCulture) + " fps";
        }
        var size = MathF.Max(14f, 28f * _runtime.Ui.CanvasScale);
        var at = new System.Numerics.Vector2(12f, _runtime.Input.ScreenSize.Y - size - 10f);
        _fonts.Regular.Draw(_fpsText, at + new System.Numerics.Vector2(1.5f, 1.5f), size, new Color(0, 0, 0, 160));
        _fonts.Regular.Draw(_fpsText, at, size, new Color(255, 255, 255, 235));
    }

    /// <summary>
    /// Needs both autoplay and a minute limit; the limit alone does not end the loop.
    /// </summary>
    bool AutoplayOver() => _autoplay != null && _options.GameMinutes is { } minutes && _autoplay.GameMinutes >= minutes;

    /// <summary>
    /// Returns the milliseconds since the stamp and moves the stamp to now, so successive calls
    /// split a frame into adjoining phases. With laps at 10 ms and 14 ms the second returns 4.
    /// </summary>
    static float Lap(ref long since)
    {
        var now = Stopwatch.GetTimestamp();
        var ms = (float)Stopwatch.GetElapsedTime(since, now).TotalMilliseconds;
        since = now;
        return ms;
    }

    /// <summary>Reads the finished frame back before it is presented and writes it as PNG.</summary>
    static bool WriteScreenshot(string path)
    {
        // Raylib queues its drawing; without this flush the shapes and text still in the batch
        // would be missing from the image.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path)) return true;
            Console.Error.WriteLine($"TimberIsles: the screenshot {path} cannot be written (the name must end in .png)");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"TimberIsles: the screenshot {path} cannot be written ({e.Message})");
            return false;
        }
        finally
        {
            // The pixels lie in unmanaged memory, so they are freed here on success, on a refused
            // export and on an exception.
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        PlayerSettings.Changed -= OnSettingsChanged;
        _scene.Dispose();
        _fonts.Dispose();
        _audio?.Dispose();
    }
}
