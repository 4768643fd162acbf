using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.Rendering;
using Tessera.Engine.Core;
using Tessera.Desktop.Scripting;
using Tessera.Engine.Hosting;
using Tessera.Engine.Storage;

namespace Tessera.Desktop;

/// <summary>
/// The window around the engine. Each MonoGame Update feeds the frame's keys, pointer and text to the
/// host and steps it in whole frames of 1/60 s, as many as the real elapsed time brings due
/// (<see cref="FixedFrames"/>), so a play goes the same at any display rate; each Draw renders the world into an off-screen
/// target (narrower, in the same aspect, where the game caps its render width, then scaled up),
/// the UI over it at the game viewport's own size, and shows the frame letterboxed in the window. While the
/// window is minimized the host is not stepped; in the background after having had focus it runs on,
/// told that it has lost the focus, and the game holds a play still behind its pause panel. The first
/// connected gamepad is fed in beside the keyboard. An input script (<c>--input-script</c>) plays in at the
/// keyboard and mouse states, before they are fed, so its input takes the same way as a player's.
/// A replay (<c>--replay</c>, or the stats panel's "Watch" through <see cref="WatchedReplay"/>) is
/// stepped and drawn in the same way, but gets none of the player's input: Escape leaves it.
/// </summary>
public sealed class TesseraGame : Microsoft.Xna.Framework.Game, IScriptWindow
{
    private readonly GraphicsDeviceManager graphics;
    private readonly string dataFolder;
    private readonly string startScene;
    private readonly FrameStats stats = new();
    private readonly FramePacer pacer = new();
    private FrameShowing showing = new(softwareRenderer: false);

    // The frame drawn and not yet shown (see FrameShowing), and how long the pacer held this update.
    private bool drawnNotShown;
    private double? waitedMs;
    private readonly FixedFrames fixedFrames = new();
    private readonly List<IUiRenderer> uiRenderers = [];
    private readonly Task<GameSetUp> setUpMaking;
    private readonly InputScript? inputScript;
    private GameSetUp? setUp;
    private InputScriptPlayer? script;
    private readonly List<ButtonEvent> buttonEvents = [];
    private readonly bool[] buttonsFed = new bool[3];
    private readonly GamepadFeed gamepad = new();
    private ButtonEventWatch? buttonWatch;
    private int frame;
    private WorldRenderer? world;
    private SlowFrames? slowFrames;
    private SpriteBatch? present;
    private RenderTarget2D? frameTarget;
    private RenderTarget2D? worldTarget;
    private KeyboardState previousKeys;
    private KeyboardState previousWindowKeys;

    // The keys the window system said went down since the last frame, by MonoGame's key code. The
    // polled state misses a tap whose press and release both came between two frames (a quick
    // tap on a busy frame, a scripted or remote key); these say it happened.
    private readonly bool[] keysWentDown = new bool[256];
    private MouseState previousMouse;
    private PixelRect viewport;
    private (int width, int height) windowedSize;

    // Where the window was last seen windowed: kept across full screen, for the way back and the settings.
    private Point? windowedPosition;
    private (int width, int height, bool fullScreen)? requestedResolution;
    private bool? requestedFullScreen;
    private bool hadFocus;
    private bool screenshotRequested;
    private bool screenshotSaved;
    private bool resizing;
    private (int width, int height)? fullScreenWindow;
    private bool finished;
    private readonly Tessera.Game.Replay? replay;
    private int replayEndedAt = -1;
    private WatchedReplay? watched;
    private string? watchRequest;
    private bool settled;

    /// <summary>
    /// Makes the window for <paramref name="options"/>; <paramref name="startScene"/> loads on the
    /// first frame. <paramref name="inputScript"/>, when given, plays its input into the window. The
    /// engine's side is made on a worker meanwhile (<see cref="GameSetUp"/>) and taken up once the
    /// window has its device.
    /// </summary>
    public TesseraGame(DesktopOptions options, string dataFolder, string startScene, InputScript? inputScript = null, Tessera.Game.Replay? replay = null)
        : this(options, dataFolder, startScene, GameSetUp.Start(options, dataFolder, replay), inputScript, replay)
    {
    }

    private TesseraGame(DesktopOptions options, string dataFolder, string startScene, Task<GameSetUp> setUpMaking, InputScript? inputScript, Tessera.Game.Replay? replay)
    {
        this.options = options;
        this.dataFolder = dataFolder;
        this.startScene = startScene;
        this.setUpMaking = setUpMaking;
        this.inputScript = inputScript;
        graphics = new GraphicsDeviceManager(this)
        {
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = options.frames == null,
            PreferMultiSampling = false,

            // The world is drawn straight into the back buffer, and some of it with depth.
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Tessera";
        if (replay != null)
        {
            this.replay = replay;
            exitCode = 1;
        }

        StartupClock.Mark("window");
    }

    /// <summary>What the command line asked for (the game reads language, seed and autoplay here).</summary>
    public DesktopOptions options { get; }

    /// <summary>The links file being read; the game takes its links from it before the first scene loads.</summary>
    public Task<Tessera.Game.GameLinks>? links { get; init; }

    /// <summary>The engine this window runs (waited for while its worker is still making it).</summary>
    public EngineHost host => (setUp ?? TakeSetUp()).host;

    /// <summary>The process's exit code once the window has closed: 0, or for a replay 1 when it did not reproduce the recording.</summary>
    public int exitCode { get; private set; }

    /// <summary>Frames a replay's end stays on screen before the window closes.</summary>
    public const int ReplayLingerFrames = 120;

    /// <summary>The UI passes, drawn in order after the world.</summary>
    public IList<IUiRenderer> uiPasses => uiRenderers;

    /// <summary>Whether the loop is holding the game still: the window is minimized.</summary>
    public bool paused { get; private set; }

    protected override void Initialize()
    {
        StartupClock.Mark("device");
        if (setUp == null)
        {
            TakeSetUp();
            StartupClock.Mark("game set-up", $"made in {setUp!.took.TotalMilliseconds:0} on a worker");
        }

        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var placement = WindowPlacement.Restore(host.Settings, display.Width, display.Height);
        windowedSize = options.width is int w && options.height is int h
            ? (w, h)
            : placement is { } saved ? (saved.width, saved.height) : Letterbox.DefaultWindowSize(display.Width, display.Height);
        if (options.fullscreen || placement is { fullScreen: true })
        {
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedSize.width;
            graphics.PreferredBackBufferHeight = windowedSize.height;
        }

        graphics.ApplyChanges();
        if (placement is { } last)
        {
            windowedPosition = new Point(last.x, last.y);
            if (!graphics.IsFullScreen)
            {
                Window.Position = windowedPosition.Value;
            }

            Log.Info($"Window: restored {last.width}×{last.height} at {last.x},{last.y}{(last.fullScreen ? ", full screen" : string.Empty)} (display {display.Width}×{display.Height}).");
        }

        buttonWatch = new ButtonEventWatch();
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += OnTextInput;
        Window.KeyDown += OnKeyDown;
        host.Screen.resolutionRequested += (rw, rh, fs) => requestedResolution = (rw, rh, fs);
        host.Screen.fullScreenRequested += value => requestedFullScreen = value;
        base.Initialize();
        if (options.autoplay)
        {
            host.SceneManager.sceneLoaded += scene =>
            {
                if (scene.name == startScene)
                {
                    new Node("Auto Player", scene).AddComponent<Tessera.Game.AutoPlayer>().seed = options.seed ?? Environment.TickCount;
                }
            };
        }

        if (links != null)
        {
            Tessera.Game.GameLinks.current = links.Result;
        }

        host.SceneManager.LoadSceneAsync(startScene, additive: false);
        Log.Info($"Started: scene '{startScene}', data folder '{dataFolder}', window {graphics.PreferredBackBufferWidth}×{graphics.PreferredBackBufferHeight}.");
    }

    protected override void LoadContent()
    {
        string? renderer = GlCalls.Bind();
        showing = new FrameShowing(GlCalls.IsSoftware(renderer));
        Log.Info($"Renderer: {renderer ?? "not told"}.");
        world = new WorldRenderer(GraphicsDevice);
        present = new SpriteBatch(GraphicsDevice);
        var ui = new UiRenderer(GraphicsDevice) { glyphAtlas = setUp?.textLayout?.atlas };
        uiRenderers.Add(ui);
        if (options.frames != null)
        {
            slowFrames = new SlowFrames([world.textureCache, ui.textureCache]);
        }

        StartupClock.Mark("renderers");
    }

    protected override void UnloadContent()
    {
        world?.Dispose();
        foreach (var pass in uiRenderers)
        {
            (pass as IDisposable)?.Dispose();
        }

        present?.Dispose();
        frameTarget?.Dispose();
        worldTarget?.Dispose();
    }

    protected override void Update(GameTime gameTime)
    {
        waitedMs = options.frames == null ? pacer.Wait(host.Clock.targetFrameRate) : null;
        stats.BeginUpdate();
        ApplyRequestedResolution();
        FollowClientSize();
        UpdateViewport();
        UpdatePause();
        frame++;
        var keys = Keyboard.GetState();
        var mouse = Mouse.GetState();
        script?.Feed(frame, ref keys, ref mouse);
        HandleWindowKeys(keys);

        // Presses made in the background stay there, as its keys do.
        buttonWatch?.Drain(buttonEvents);
        if (paused)
        {
            buttonEvents.Clear();
        }
        else
        {
            var stepped = watched?.host ?? host;
            if (replay == null && watched == null)
            {
                FeedKeys(keys);
                gamepad.Feed(host.Input);
                FeedPointer(mouse);
            }
            else
            {
                LeaveReplayOnEscape(keys, mouse);
                buttonEvents.Clear();
            }

            stepped.Screen.SetSize(viewport.width, viewport.height, graphics.IsFullScreen);
            float step = 1f / Math.Max(1, stepped.Clock.targetFrameRate);
            for (int n = fixedFrames.Advance(FrameSeconds(gameTime), step); n > 0; n--)
            {
                stepped.Step(step);
            }
        }

        if (!settled && StartupClock.MenuShown())
        {
            // The last moment of loading: the menu is drawn next.
            settled = true;
            Tessera.Game.Content.GameContent.SettleForPlay();
        }

        Array.Clear(keysWentDown);
        script?.AfterStep(frame);
        WatchReplay();
        UpdateWatched();

        // Due notifications go out from the main thread, once a loop, the game paused in the
        // background included (that is when they are for), and those that fell due while it was closed.
        setUp!.notifications.Update(DateTime.UtcNow, gameInFront: IsActive && !paused);

        base.Update(gameTime);
        stats.EndUpdate();
        ShowDrawnFrame();
    }

    protected override void Draw(GameTime gameTime)
    {
        stats.BeginDraw();
        UpdateViewport();
        var shown = watched?.host ?? host;
        var (renderWidth, renderHeight) = Engine.Rendering.Screen.RenderSize(viewport.width, viewport.height, shown.Screen.maxRenderWidth);

        // A frame is drawn straight into the window's back buffer, unless it is to be saved (F12,
        // --screenshot, a script's shot): then into a picture of its own, saved and copied to the
        // window. Under a software renderer that copy cost every frame a full-screen pass and a
        // wait for the drawing before it, 2 to 3 ms.
        bool saving = screenshotRequested || options.screenshot != null || script?.ShootsAt(frame) == true;
        if (saving)
        {
            frameTarget = EnsureTarget(frameTarget, viewport.width, viewport.height);
        }
        else if (frameTarget != null)
        {
            // Saved last frame: a full screen's picture and depth are tens of megabytes.
            frameTarget.Dispose();
            frameTarget = null;
        }

        // Every upload of the frame before its first draw call: the library finishes all the
        // drawing sent before an upload returns, which under a software renderer is the world.
        world!.Prepare(shown);
        for (int i = 0; i < uiRenderers.Count; i++)
        {
            uiRenderers[i].Prepare(shown, viewport.width, viewport.height);
        }

        bool capped = renderWidth < viewport.width;
        if (capped)
        {
            worldTarget = EnsureTarget(worldTarget, renderWidth, renderHeight);
            GraphicsDevice.SetRenderTarget(worldTarget);
            world!.Draw(shown, renderWidth, renderHeight);
        }

        BeginFrame(saving ? frameTarget : null);
        if (capped)
        {
            // The world is drawn at the capped width and scaled up smoothly into the frame; the
            // interface then goes over it at the viewport's own pixels, so its text stays sharp.
            present!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            present.Draw(worldTarget, new Rectangle(0, 0, viewport.width, viewport.height), Color.White);
            present.End();
        }
        else
        {
            world!.Draw(shown, viewport.width, viewport.height);
        }

        for (int i = 0; i < uiRenderers.Count; i++)
        {
            uiRenderers[i].Draw(shown, GraphicsDevice, viewport.width, viewport.height);
        }

        if (saving)
        {
            BeginFrame(null);
            present!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            present.Draw(frameTarget, new Rectangle(0, 0, viewport.width, viewport.height), Color.White);
            present.End();
        }

        if (screenshotRequested)
        {
            screenshotRequested = false;
            SaveScreenshot(Path.Combine(ScreenshotFolder(), $"tessera-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.png"));
        }

        script?.AfterDraw(frame);
        base.Draw(gameTime);
        stats.EndDraw();
        stats.CountDraws(world.drawCalls, world.textureCount, UiRenderer.DrawCallsOf(uiRenderers));
    }

    /// <summary>
    /// Shows the frame drawn, or, where frames are shown late (<see cref="FrameShowing"/>), sends it
    /// to the renderer to be shown after the next update.
    /// </summary>
    protected override void EndDraw()
    {
        // A counted run's frames after its last are shown at once: the window closes after them,
        // and no drawing is left to the renderer's threads as the context goes.
        if (showing.late && !finished)
        {
            GlCalls.Flush();
            drawnNotShown = true;
            return;
        }

        Show();
    }

    /// <summary>Applies the window's new size or mode, once the frame drawn for the old one is shown.</summary>
    private void ApplyGraphicsChanges()
    {
        ShowDrawnFrame();
        graphics.ApplyChanges();
    }

    /// <summary>Shows the frame drawn last update, if it was left to be shown late; before the next frame draws or the window changes size.</summary>
    private void ShowDrawnFrame()
    {
        if (drawnNotShown)
        {
            drawnNotShown = false;
            Show();
        }
    }

    /// <summary>
    /// Puts the frame drawn on the screen. What comes after belongs to the frame shown: its interval,
    /// the slowest frames, and the start-up's report once the first menu frame is on the screen.
    /// </summary>
    private void Show()
    {
        long showing0 = System.Diagnostics.Stopwatch.GetTimestamp();
        base.EndDraw();
        stats.Shown();
        if (StartupClock.done)
        {
            // The first menu frame is shown at once, so the start-up is timed as a player sees it.
            bool wasLate = showing.late;
            showing.Note(waitedMs, System.Diagnostics.Stopwatch.GetElapsedTime(showing0).TotalMilliseconds);
            if (showing.late != wasLate && options.frames == null)
            {
                Log.Info(showing.late
                    ? "Frames are shown after the next update: the loop could not keep its rate."
                    : "Frames are shown as soon as they are drawn again.");
            }
        }

        NoteSlowFrame();
        if (StartupClock.FrameDrawn(StartupClock.MenuShown(), stats) is string startup)
        {
            Console.WriteLine(startup);
            Log.Info(startup);
            _ = Tessera.Game.Content.GameContent.PrepareAhead();
            world!.PrepareAhead(watched?.host ?? host);
            foreach (var pass in uiRenderers)
            {
                (pass as UiRenderer)?.PrepareAhead(watched?.host ?? host);
            }
        }

        // The frames a player judges the game by come after its first menu frame (a scene without
        // a menu: after its first frame); the ones before are the start-up's, timed on their own.
        if (StartupClock.done || startScene != Program.GameScene)
        {
            stats.StartCounting(options.frames ?? 0);
        }

        if (options.frames is int limit && stats.frames >= limit && !finished)
        {
            finished = true;
            Finish();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        ShowDrawnFrame();
        if (options.screenshot != null && !screenshotSaved && frameTarget != null)
        {
            SaveScreenshot(options.screenshot);
        }

        SavePlacement();
        watched?.Dispose();
        host.Shutdown();
        buttonWatch?.Dispose();
        setUp?.Dispose();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && setUp == null)
        {
            // The window never got as far as its device: what the worker opened is closed here.
            try
            {
                setUpMaking.GetAwaiter().GetResult().Dispose();
            }
            catch (Exception ex)
            {
                Log.Warn($"the game's set-up failed before the window could use it: {ex.Message}");
            }
        }

        base.Dispose(disposing);
    }

    /// <summary>
    /// Waits for the worker's set-up (its failure is thrown here) and joins it to the window: the host
    /// becomes current on the main thread, the game's quitting and "Watch" reach the window, and the
    /// input script is bound to the host.
    /// </summary>
    private GameSetUp TakeSetUp()
    {
        var made = setUpMaking.GetAwaiter().GetResult();
        setUp = made;
        made.host.MakeCurrent();
        made.application.QuitRequested += Exit;
        script = inputScript == null ? null : new InputScriptPlayer(inputScript, made.host, this, Console.Out);
        if (replay == null)
        {
            // "Watch" asks during the game's frame; the replay starts once that frame is over.
            Tessera.Game.ReplayViewer.For(made.host).watch = path => watchRequest = path;
        }

        if (options.settingsChurn)
        {
            made.host.AddEndOfFrame(new SettingsChurn(made.host.Settings).Step);
        }

        return made;
    }

    private void Finish()
    {
        if (options.screenshot != null)
        {
            SaveScreenshot(options.screenshot);
            screenshotSaved = true;
        }

        Console.WriteLine(stats.Summary());
        Log.Info(stats.Summary());
        Console.WriteLine(stats.FrameTimes());
        Log.Info(stats.FrameTimes());
        foreach (string line in slowFrames?.Report() ?? [])
        {
            Console.WriteLine(line);
            Log.Info(line);
        }
        Log.Info($"Last frame: {world!.drawCalls} draw calls, {world.vertexCount} vertices, {world.triangleCount} triangles, {world.textureUploads} texture uploads in all.");
        Exit();
    }

    /// <summary>Notes the frame just drawn for the slowest frames of a counted run, with the level and the state the game is in.</summary>
    private void NoteSlowFrame()
    {
        if (slowFrames == null)
        {
            return;
        }

        var game = Tessera.Game.GameManager.instance;
        string state = game switch
        {
            null => "no game",
            { isLoading: true } => "loading",
            { isPaused: true } => "paused",
            { isReviving: true } => "revive",
            { isPlaying: true } => "play",
            { finishPanel.isActive: true } => "finish panel",
            _ => "menu",
        };
        slowFrames.Note(stats.frames, stats.lastIntervalMs, stats.lastUpdateMs, stats.lastDrawMs, game?.currentLevelIndex ?? -1, state);
    }

    /// <summary>
    /// The real time of this frame. The first one would include the start-up, which the game would
    /// take as a hitch and drop physics steps over; it counts as one frame at the target rate.
    /// </summary>
    private float FrameSeconds(GameTime gameTime)
    {
        // A counted run (--frames) steps exact frames as fast as it can, so its screenshots and soak
        // runs repeat; the first real frame would otherwise carry the whole start-up time.
        if (host.Clock.frameCount == 0 || options.frames != null)
        {
            return 1f / Math.Max(1, host.Clock.targetFrameRate);
        }

        return (float)gameTime.ElapsedGameTime.TotalSeconds;
    }

    /// <summary>Once the replay's play has ended: prints how it came out, and closes the window a little later.</summary>
    private void WatchReplay()
    {
        if (replay == null || setUp?.replayDriver?.Invoke() is not { ended: true } driver)
        {
            return;
        }

        if (replayEndedAt < 0)
        {
            replayEndedAt = frame;
            string summary = Tessera.Game.ReplaySession.Summary(replay, driver);
            Console.WriteLine(summary);
            Log.Info(summary);
            exitCode = driver.reproduced ? 0 : 1;
        }
        else if (frame - replayEndedAt >= ReplayLingerFrames && options.frames == null)
        {
            Exit();
        }
    }

    /// <summary>A replay the stats panel asked for starts; one shown to its end gives the window back to the game.</summary>
    private void UpdateWatched()
    {
        if (watchRequest is { } path)
        {
            watchRequest = null;
            watched ??= WatchedReplay.Start(path, host, setUp!.textLayout);
        }

        if (watched == null)
        {
            return;
        }

        watched.AfterStep(ReplayLingerFrames);
        if (watched.done)
        {
            watched.Dispose();
            watched = null;
        }
    }

    /// <summary>
    /// While a replay plays, the player's keys and pointer do not reach it (a press would change the
    /// play); Escape leaves it. They are still taken as seen, so nothing held reads as new afterwards.
    /// </summary>
    private void LeaveReplayOnEscape(KeyboardState keys, MouseState mouse)
    {
        if (keys.IsKeyDown(Keys.Escape) && !previousKeys.IsKeyDown(Keys.Escape))
        {
            if (watched != null)
            {
                watched.Leave();
            }
            else
            {
                Exit();
            }
        }

        previousKeys = keys;
        previousMouse = mouse;
    }

    private void UpdateViewport()
    {
        var pp = GraphicsDevice.PresentationParameters;
        viewport = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    /// <summary>
    /// Sizes the back buffer to the window the system actually gave. A window manager may refuse a
    /// size asked for (full screen included, without saying so); drawn at the size asked for, only a
    /// strip of the frame would show, and the pointer would miss its controls. A window is followed
    /// by <see cref="OnClientSizeChanged"/>, which hears of every size it is given; full screen asks
    /// for no window size of its own, so it is checked every frame here.
    /// </summary>
    private void FollowClientSize()
    {
        fullScreenWindow = graphics.IsFullScreen ? Sdl.RealWindowSize(Window.Handle) : null;
        if (resizing || fullScreenWindow is not var (width, height))
        {
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == width && pp.BackBufferHeight == height)
        {
            return;
        }

        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = width;
            graphics.PreferredBackBufferHeight = height;
            ApplyGraphicsChanges();
            Log.Info($"Full screen at the window's own size: {width}×{height}.");
        }
        finally
        {
            resizing = false;
        }
    }

    /// <summary>The window's size in the pointer's units: in full screen the one really shown, else the one MonoGame was told of.</summary>
    private (int width, int height) WindowSize() =>
        fullScreenWindow ?? (Window.ClientBounds.Width, Window.ClientBounds.Height);

    private void UpdatePause()
    {
        if (IsActive)
        {
            hadFocus = true;
        }

        // Under Xvfb without a window manager a window may never report focus: only a loss after a
        // gain counts, so a window that never had it plays on. A minimized window has lost it too.
        var bounds = Window.ClientBounds;
        bool minimized = bounds.Width <= 0 || bounds.Height <= 0;
        bool focused = !minimized && (!hadFocus || IsActive);

        // A replay holds still only where its recording did: it is not told of the focus.
        bool told = replay != null || focused == host.Screen.focused;
        if (!told)
        {
            host.Screen.SetFocused(focused);
            Log.Info(focused ? "The window has the focus again." : "The window is in the background.");
        }

        // The game gets one more frame to see the loss of focus (and hold its play still) before a
        // minimized window stops stepping it.
        bool hold = minimized && told;
        if (hold != paused)
        {
            paused = hold;
            Log.Info(paused ? "Held still: the window is minimized." : "Running again.");
        }
    }

    private void HandleWindowKeys(KeyboardState keys)
    {
        if (Pressed(keys, previousWindowKeys, Keys.F11))
        {
            SetFullScreen(!graphics.IsFullScreen);
        }

        if (Pressed(keys, previousWindowKeys, Keys.F12))
        {
            screenshotRequested = true;
        }

        previousWindowKeys = keys;
    }

    /// <summary>
    /// Queues what changed since the keys were last fed; across a pause that is the state before it,
    /// so a key let go in the background still reads as released.
    /// </summary>
    private void FeedKeys(KeyboardState keys)
    {
        var mapped = KeyMap.mappedKeys;
        for (int i = 0; i < mapped.Count; i++)
        {
            var key = mapped[i];
            bool down = keys.IsKeyDown(key);
            bool wasDown = previousKeys.IsKeyDown(key);
            if (down != wasDown)
            {
                host.Input.QueueKey(KeyMap.ToEngine(key), down);
            }
            else if (!down && WentDown(key))
            {
                // A tap within the frame: a press and a release, as the mouse's are.
                host.Input.QueueKey(KeyMap.ToEngine(key), true);
                host.Input.QueueKey(KeyMap.ToEngine(key), false);
            }
        }

        previousKeys = keys;
    }

    /// <summary>Whether <paramref name="key"/> went down since <paramref name="before"/>: held now, or tapped in between.</summary>
    private bool Pressed(KeyboardState keys, KeyboardState before, Keys key) =>
        !before.IsKeyDown(key) && (keys.IsKeyDown(key) || WentDown(key));

    private bool WentDown(Keys key) => (int)key < keysWentDown.Length && keysWentDown[(int)key];

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        if ((int)e.Key < keysWentDown.Length)
        {
            keysWentDown[(int)e.Key] = true;
        }
    }

    /// <summary>
    /// Queues the pointer's move and buttons. The buttons' events caught since the last frame come
    /// first, each where it happened, so a tap within one frame is a press and a release; then the
    /// polled state adds what they did not say (a scripted press, or no watch at all).
    /// </summary>
    private void FeedPointer(MouseState mouse)
    {
        var position = MouseToViewport(mouse.X, mouse.Y);
        if (mouse.X != previousMouse.X || mouse.Y != previousMouse.Y)
        {
            host.Input.QueuePointerMove(position);
        }

        for (int i = 0; i < buttonEvents.Count; i++)
        {
            var e = buttonEvents[i];
            QueueButton(e.button, e.down, MouseToViewport(e.x, e.y));
        }

        buttonEvents.Clear();
        QueueButton(0, mouse.LeftButton == ButtonState.Pressed, position);
        QueueButton(1, mouse.RightButton == ButtonState.Pressed, position);
        QueueButton(2, mouse.MiddleButton == ButtonState.Pressed, position);
        previousMouse = mouse;
    }

    private System.Numerics.Vector2 MouseToViewport(int x, int y)
    {
        var (scaleX, scaleY) = BackBufferScale();
        return Letterbox.WindowToViewport(viewport, MathF.Floor(x * scaleX), MathF.Floor(y * scaleY));
    }

    (int width, int height) IScriptWindow.clientSize => WindowSize();

    // FeedPointer backwards: the mouse position that lands on a viewport pixel.
    System.Numerics.Vector2 IScriptWindow.ViewportToWindow(System.Numerics.Vector2 viewportPixel)
    {
        var (scaleX, scaleY) = BackBufferScale();
        var pixel = Letterbox.ViewportToWindow(viewport, viewportPixel.X, viewportPixel.Y);
        return new System.Numerics.Vector2(pixel.X / scaleX, pixel.Y / scaleY);
    }

    void IScriptWindow.SaveScreenshot(string path) => SaveScreenshot(path);

    void IScriptWindow.Quit() => Exit();

    // The back buffer may be larger than the window's logical size on dense displays.
    private (float x, float y) BackBufferScale()
    {
        var (width, height) = WindowSize();
        var pp = GraphicsDevice.PresentationParameters;
        return (width > 0 ? (float)pp.BackBufferWidth / width : 1f, height > 0 ? (float)pp.BackBufferHeight / height : 1f);
    }

    private void QueueButton(int button, bool down, System.Numerics.Vector2 position)
    {
        if (down != buttonsFed[button])
        {
            buttonsFed[button] = down;
            host.Input.QueuePointerButton(button, down, position);
        }
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (!paused && !char.IsControl(e.Character))
        {
            host.Input.QueueText(e.Character);
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing || graphics.IsFullScreen)
        {
            return;
        }

        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            ApplyGraphicsChanges();
            windowedSize = (bounds.Width, bounds.Height);
            Log.Info($"Window resized to {bounds.Width}×{bounds.Height}.");
        }
        finally
        {
            resizing = false;
        }
    }

    private void SetFullScreen(bool fullScreen)
    {
        if (fullScreen == graphics.IsFullScreen)
        {
            return;
        }

        resizing = true;
        try
        {
            if (fullScreen)
            {
                windowedPosition = Window.Position;
                var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = display.Width;
                graphics.PreferredBackBufferHeight = display.Height;
            }
            else
            {
                graphics.PreferredBackBufferWidth = windowedSize.width;
                graphics.PreferredBackBufferHeight = windowedSize.height;
            }

            graphics.IsFullScreen = fullScreen;
            ApplyGraphicsChanges();
            if (!fullScreen && windowedPosition is { } back)
            {
                Window.Position = back;
            }

            Log.Info($"{(fullScreen ? "Full screen" : "Windowed")}: {graphics.PreferredBackBufferWidth}×{graphics.PreferredBackBufferHeight}.");
        }
        finally
        {
            resizing = false;
        }
    }

    /// <summary>
    /// Keeps the window's place for the next start: the windowed position and size, even while in
    /// full screen, and whether it is in full screen.
    /// </summary>
    private void SavePlacement()
    {
        if (!graphics.IsFullScreen)
        {
            windowedPosition = Window.Position;
        }

        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var position = windowedPosition ?? new Point((display.Width - windowedSize.width) / 2, (display.Height - windowedSize.height) / 2);
        new WindowPlacement(position.X, position.Y, windowedSize.width, windowedSize.height, graphics.IsFullScreen).Save(host.Settings);
    }

    private void ApplyRequestedResolution()
    {
        if (requestedFullScreen is bool wanted)
        {
            requestedFullScreen = null;
            SetFullScreen(wanted);
        }

        if (requestedResolution is not var (width, height, fullScreen))
        {
            return;
        }

        requestedResolution = null;
        if (!fullScreen)
        {
            windowedSize = (width, height);
            if (!graphics.IsFullScreen)
            {
                resizing = true;
                graphics.PreferredBackBufferWidth = width;
                graphics.PreferredBackBufferHeight = height;
                ApplyGraphicsChanges();
                resizing = false;
                return;
            }
        }

        SetFullScreen(fullScreen);
    }

    /// <summary>
    /// Binds <paramref name="target"/> to draw the game viewport into, or with null the window's
    /// back buffer: cleared black, with the viewport its letterboxed part. Clearing a viewport
    /// clears only within its scissor rectangle once the scissor test is on, which the world's
    /// clear then keeps inside it, out of the bars.
    /// </summary>
    private void BeginFrame(RenderTarget2D? target)
    {
        GraphicsDevice.SetRenderTarget(target);
        if (target != null)
        {
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        GraphicsDevice.Clear(Color.Black);
        GraphicsDevice.Viewport = new Viewport(viewport.x, viewport.y, viewport.width, viewport.height);
        GraphicsDevice.ScissorRectangle = GraphicsDevice.Viewport.Bounds;
        GraphicsDevice.RasterizerState = ClippedToViewport;
    }

    private static readonly RasterizerState ClippedToViewport = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private RenderTarget2D EnsureTarget(RenderTarget2D? target, int width, int height)
    {
        if (target != null && target.Width == width && target.Height == height)
        {
            return target;
        }

        target?.Dispose();
        return new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
    }

    private string ScreenshotFolder()
    {
        try
        {
            PrivateFiles.CreateFolder(dataFolder);
            return dataFolder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Directory.GetCurrentDirectory();
        }
    }

    private void SaveScreenshot(string path)
    {
        if (frameTarget == null)
        {
            return;
        }

        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }

            // A picture of the player's game is theirs, like the other files in the data folder, and
            // like them written whole or not at all, never through a link.
            SafeFile.Write(path, stream => frameTarget.SaveAsPng(stream, frameTarget.Width, frameTarget.Height));
            Log.Info($"Screenshot saved to '{path}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot could not be saved to '{path}'", ex);
        }
    }
}
