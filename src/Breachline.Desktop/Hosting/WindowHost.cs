using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Breachline.Desktop.Audio;
using Breachline.Desktop.Input;
using Breachline.Desktop.Rendering;
using Breachline.Desktop.UI;
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Engine.Storage;
using Breachline.Game;
using Raylib_cs;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// Drives the game in a raylib window. Each frame: devices (or a replayed script) become engine
/// input, paced so every press is seen, the scene steps by the frame's real time (a replayed
/// recording's frame by the time it had), the mixer's voices go to the audio device, then the draw
/// list and the UI are drawn, with the error screen and the F3 overlay on top. Closing the window saves the store and closes audio, the window and
/// the log file, in that order.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    public const int MinWidth = 960;
    public const int MinHeight = 540;

    /// <summary>Frames per second when the game asks for nothing else, or the display does not say its rate.</summary>
    const int DefaultFrameRate = 60;

    readonly CliOptions options;
    readonly FrameOverlay overlay = new();
    readonly FrameTimes? frameTimes;
    readonly Stopwatch frameWatch = new();
    double frameTime = 1.0 / DefaultFrameRate;
    // The recorded length of the frame being shown, while a recording is replayed: the frame is shown that long.
    float? pace;
    readonly ScriptClock scriptClock = new();
    ScriptPlayer? replay;
    WindowAutoPlay? autoPlay;
    InputRecorder? recorder;
    double recordingSince;
    SceneRenderer? renderer;
    MultisampleTarget? multisample;
    AudioOutput? audio;
    int screenWidth, screenHeight, frameRateAsked;
    bool open, screenshotRequested, captureNext, loadingThisFrame;
    Image? capture;
    RunStats? stats;

    public WindowHost(CliOptions options)
    {
        this.options = options;
        if (options.FrameTimes != null) frameTimes = new FrameTimes();
        DataDir = KeyValueStore.ResolveDataDir(options.DataDir);
        Log.OpenFile(DataDir);
        Store = new KeyValueStore(DataDir);
        Scene = new Scene(options.Seed, Store);
        Scene.Loader.Failed += ShowFailure;
    }

    /// <summary>
    /// Plays <paramref name="script"/> from the next frame on, its time 0 being that frame's start.
    /// While it has events left it alone drives the game; the window's own keys still work. A
    /// recording's frames are run at their recorded lengths, whatever the wall clock says, and
    /// shown at that pace.
    /// </summary>
    public void Play(InputScript script)
    {
        replay = new ScriptPlayer(script, scriptClock.Now);
        FollowLoadSlicing();
    }

    /// <summary>
    /// From the next frame on, the scripted player plays level <paramref name="levelNo"/> (and the
    /// ones after it) as a demo; null takes the game back from it.
    /// </summary>
    public void AutoPlay(int? levelNo)
    {
        autoPlay?.Stop();
        autoPlay = levelNo is { } n ? new WindowAutoPlay(this, n) : null;
    }

    /// <summary>True while the scripted player has the game.</summary>
    public bool IsAutoPlaying => autoPlay is { IsPlaying: true };

    /// <summary>
    /// From the next frame on, <paramref name="to"/> writes down every event the game is handed,
    /// timed from that frame's start, so the file plays back from the start of a run (null stops
    /// and closes the recording).
    /// </summary>
    public void Record(InputRecorder? to)
    {
        if (recorder != to) recorder?.Dispose();
        recorder = to;
        recordingSince = scriptClock.Now;
        to?.WriteSeed(Scene.Random.Seed);
        FollowLoadSlicing();
    }

    /// <summary>
    /// While a run is recorded, or a recording replayed, scenes load a fixed share of work a
    /// frame, as headless runs do, rather than by the time a frame has left: a recording's loads
    /// then end in the same frames when it is played back, in the window or headless, and the
    /// frames after them are the recorded ones. Otherwise they go by time again.
    /// </summary>
    void FollowLoadSlicing()
    {
        var byWork = recorder != null || replay is { StepsLeft: > 0 };
        if (byWork == loadingByWork) return;
        loadingByWork = byWork;
        Scene.Loader.SliceCount = byWork ? HeadlessHost.LoadSlice : null;
    }

    bool loadingByWork;

    public Scene Scene { get; }
    public KeyValueStore Store { get; }
    public string DataDir { get; }
    public DesktopInput Input { get; } = new();

    /// <summary>Where device and scripted input wait to be handed to the game, a change per key or finger a frame.</summary>
    public PacedInput Paced { get; } = new();
    public ErrorScreen Errors { get; } = new();

    /// <summary>The audio output; null until <see cref="Open"/>.</summary>
    public AudioOutput? Audio => audio;

    /// <summary>The renderer; null until <see cref="Open"/>.</summary>
    internal SceneRenderer? Renderer => renderer;

    /// <summary>Opens the window, the renderer and the audio device; false (logged) when no window can open, as without a display.</summary>
    public bool Open()
    {
        ReadRendererSeen();
        if (!OpenWindow()) return false;
        KeepRenderer();
        StartBackgroundWork();
        return true;
    }

    /// <summary>
    /// Opens the window and starts the run the command line asked for, as <see cref="Open"/> then
    /// <see cref="Begin"/> would, in less time: opening a window mostly waits on the display and
    /// the GL driver, so the game's component types are registered, the sound recipes read and
    /// the first scene built on a worker meanwhile. Nothing else touches the scene until both are
    /// done. False (logged) when no window can open.
    /// </summary>
    public bool OpenAndBegin()
    {
        if (!HasDisplay()) return OpenWindow();
        // Read before the worker starts: it uses the same store.
        ReadRendererSeen();
        string? problem = null;
        ExceptionDispatchInfo? failure = null;
        var first = new Thread(() =>
        {
            try
            {
                StartBackgroundWork();
                Errors.Hide();
                problem = FirstScene.Start(Scene, options);
            }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        })
        { Name = "first scene" };
        first.Start();
        var opened = OpenWindow();
        first.Join();
        failure?.Throw();
        if (opened) KeepRenderer();
        if (problem != null) ShowProblem($"Level {options.Level}", problem);
        return opened;
    }

    /// <summary>The options and the renderer this data folder saw last, read while nothing else uses the store.</summary>
    void ReadRendererSeen()
    {
        GameOptions.For(Store);
        rendererSeen = Store.HasKey(GlDriver.RendererKey) ? Store.GetString(GlDriver.RendererKey) : null;
    }

    /// <summary>Remembers the renderer the window got (after the first scene's worker is done with the store).</summary>
    void KeepRenderer()
    {
        if (rendererNow != null && rendererNow != rendererSeen) Store.SetString(GlDriver.RendererKey, rendererNow);
    }

    string? rendererSeen, rendererNow;

    bool OpenWindow()
    {
        if (!HasDisplay())
        {
            Log.Error("window: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); --headless runs without one");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!InitWindow(0)) return false;
        rendererNow = GlDriver.ReadRenderer();
        var options = GameOptions.For(Store);
        options.SuitedAntiAliasing = GlDriver.SuitedSamples(rendererNow ?? rendererSeen);
        var how = OfferAntiAliasing(options);
        var samples = options.ChosenAntiAliasing;
        if (options.AntiAliasingBroughtDown)
            Log.Warn($"persistent property \"{GameOptions.AntiAliasingKey}\": {SettingsPanel.AntiAliasingLabel(options.AntiAliasing.Value)} is not one this window can draw; drawing {SettingsPanel.AntiAliasingLabel(samples)} (the stored choice is kept)");
        if (multisample == null && samples > 0)
        {
            // The window's own samples are the only way left, and they are fixed when it opens.
            Raylib.CloseWindow();
            if (!InitWindow(samples))
            {
                Log.Warn($"window: a window with {SettingsPanel.AntiAliasingLabel(samples)} anti-aliasing did not open; opening one without");
                samples = 0;
                if (!InitWindow(0)) return false;
            }
        }
        options.RunningAntiAliasing = samples;
        var from = options.AntiAliasing.Value == GameOptions.AntiAliasingFromDriver ? "suits the driver" : "chosen";
        Log.Info($"window: GL renderer {rendererNow ?? "unknown"}; anti-aliasing {SettingsPanel.AntiAliasingLabel(samples)} ({from}; {how})");
        // On a screen smaller than the start size (a small laptop, a phone-shaped display) the
        // window would run off its edge and hide the bottom row of buttons.
        var monitor = Raylib.GetCurrentMonitor();
        var (width, height) = FitToScreen(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (width != StartWidth || height != StartHeight)
        {
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition(0, 0);
        }
        Raylib.SetWindowMinSize(Math.Min(MinWidth, width), Math.Min(MinHeight, height));
        // Escape is the game's pause/back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        renderer = new SceneRenderer();
        audio = AudioOutput.Open();
        open = true;
        return true;
    }

    /// <summary>
    /// Puts on <paramref name="options"/> the anti-aliasing this window can draw: with an
    /// off-screen multisampled frame, off, 2× and 4× up to the driver's limit, changed at once;
    /// without one (said in the log), off and the window's own 4×, changed at the next start.
    /// Returns how, for the log.
    /// </summary>
    string OfferAntiAliasing(GameOptions options)
    {
        multisample = MultisampleTarget.TryCreate(out var problem);
        if (multisample == null)
        {
            Log.Warn($"window: anti-aliasing is off or 4X, changed at the next start: {problem}");
            options.OfferedAntiAliasing = GameOptions.WindowAntiAliasingChoices;
            options.AntiAliasingAtOnce = false;
            options.GivenAntiAliasing = new Dictionary<int, int>();
            return "the window's own samples, " + problem;
        }
        var offered = new List<int>();
        var given = new Dictionary<int, int>();
        foreach (var n in OfferedChoices(multisample.MaxSamples))
        {
            var g = n == 0 ? 0 : multisample.GivenFor(n);
            // A count the driver says it has but refuses is not offered.
            if (n > 0 && g == 0) continue;
            offered.Add(n);
            if (g != n) given[n] = g;
        }
        options.OfferedAntiAliasing = offered;
        options.AntiAliasingAtOnce = true;
        options.GivenAntiAliasing = given;
        var gives = string.Concat(given.Select(p => $", {p.Key} asked gives {p.Value}"));
        return $"off-screen, changed at once, the driver draws up to {multisample.MaxSamples} samples{gives}";
    }

    /// <summary>What a refused resolve leaves: this frame was not shown right, so the next and every later one is drawn without anti-aliasing.</summary>
    void DrawWithoutAntiAliasing(string refusal)
    {
        Log.Error($"window: anti-aliasing is off for this run: {refusal}");
        multisample!.Dispose();
        multisample = null;
        var options = GameOptions.For(Store);
        options.OfferedAntiAliasing = new[] { 0 };
        options.GivenAntiAliasing = new Dictionary<int, int>();
        options.RunningAntiAliasing = 0;
    }

    /// <summary>The choices a window whose driver draws up to <paramref name="maxSamples"/> samples a pixel offers off-screen.</summary>
    public static int[] OfferedChoices(int maxSamples) =>
        GameOptions.AntiAliasingChoices.Where(n => n == 0 || n <= maxSamples).ToArray();

    /// <summary>Opens raylib's window; false (logged) where it did not open, as when the display refuses the connection.</summary>
    static bool InitWindow(int samples)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (samples > 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(StartWidth, StartHeight, "Breachline");
        if (Raylib.IsWindowReady()) return true;
        Log.Error("window: the window did not open (the window library's warnings above say why); --headless runs without one");
        return false;
    }

    static void StartBackgroundWork()
    {
        // Rendered on a worker: the music loops take a few hundred milliseconds each, which neither
        // the first frame nor the start of a level should wait for.
        SoundBank.Shared.RenderInBackground();
        CodeWarmUp.Start();
    }

    /// <summary>
    /// The window's first size on a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>
    /// pixels: the start size, cut down to the screen where it does not fit (the UI scales to any
    /// size); an unknown screen size (0 or less) keeps the start size.
    /// </summary>
    public static (int Width, int Height) FitToScreen(int screenWidth, int screenHeight) =>
        (screenWidth > 0 ? Math.Min(StartWidth, screenWidth) : StartWidth,
         screenHeight > 0 ? Math.Min(StartHeight, screenHeight) : StartHeight);

    /// <summary>
    /// False on Linux when neither an X nor a Wayland display is named: raylib's window start-up
    /// does not stop when it finds none, and the process would crash inside it.
    /// </summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Starts the run the command line asked for; a level that cannot be played is shown on the error screen over the menu.</summary>
    public void Begin()
    {
        Errors.Hide();
        if (FirstScene.Start(Scene, options) is { } problem) ShowProblem($"Level {options.Level}", problem);
    }

    /// <summary>Loads scene <paramref name="name"/> now; a failure shows the error screen over the scene that was running.</summary>
    public bool Start(string name)
    {
        Errors.Hide();
        return Scene.Loader.LoadNow(name) is null;
    }

    /// <summary>Loads a scene from JSON text now (tests and tools), with the same error screen on failure.</summary>
    public bool StartFromText(string name, string json)
    {
        Errors.Hide();
        return Scene.Loader.LoadNowFromText(name, json) is null;
    }

    /// <summary>Shows the error screen for a failure found before any scene could be tried (a level not in the list).</summary>
    public void ShowProblem(string what, string problem)
    {
        Log.Error(problem);
        Errors.Show(what, $"{what} could not be started", new[] { problem }, GameStart.MenuScene);
    }

    void ShowFailure(SceneLoad load) => Errors.Show(load.Name, load.Errors.Lines, GameStart.MenuScene);

    /// <summary>Runs frames until the window closes or the run's own limit is reached; then writes the screenshot and dump asked for.</summary>
    public int Run()
    {
        var frameLimit = options.Frames ?? (options.Seconds is null && options.IsBounded ? Cli.DefaultBoundedFrames : int.MaxValue);
        var secondsLimit = options.Seconds ?? float.PositiveInfinity;
        // As headless: without a length of its own, a bounded replay lasts until the script is played.
        var untilReplayEnds = options.Frames is null && options.Seconds is null && options.IsBounded;
        var wall = Stopwatch.StartNew();
        if (options.Stats) stats = new RunStats();
        var frames = 0;
        var realDelta = (float)frameTime;
        using var signals = StopSignals.Listen();
        while (!Raylib.WindowShouldClose() && !Scene.QuitRequested && !signals.Requested)
        {
            var last = (frames + 1 >= frameLimit && !(untilReplayEnds && ReplayGoesOn())) || wall.Elapsed.TotalSeconds >= secondsLimit;
            Frame(realDelta, last ? options.Screenshot : null);
            realDelta = (float)LastFrameTime;
            frames++;
            if (last) break;
        }
        if (options.Dump != null) SnapshotWriter.Write(options.Dump, Scene);
        if (options.FrameTimes != null) frameTimes!.Write(options.FrameTimes);
        stats?.Print(Console.Out);
        return 0;
    }

    /// <summary>
    /// True when the replay has more to play after the coming frame: a recording's frames after
    /// it (its last frame ends the run, as it ended the recorded one), or a script's events, which
    /// get a frame more to show the last.
    /// </summary>
    bool ReplayGoesOn() => replay switch
    {
        null => false,
        { StepsLeft: > 0 } r => r.StepsLeft > 1,
        { Finished: false } => true,
        _ => Paced.Waiting > 0,
    };

    /// <summary>
    /// One frame of <paramref name="realDelta"/> seconds. <paramref name="screenshotPath"/> saves
    /// this frame's picture; <see cref="CaptureFrame"/> keeps it in memory instead.
    /// </summary>
    public void Frame(float realDelta, string? screenshotPath = null)
    {
        if (!open) throw new InvalidOperationException("the window is not open");
        frameTimes?.Begin();
        stats?.FrameBegin();
        loadingThisFrame = Scene.Loader.Current != null;
        Scene.MakeCurrent();
        TrackWindowSize();
        FollowFrameRate();
        autoPlay?.BeforeFrame();
        FollowLoadSlicing();
        // A replayed recording's frame lasts as long as it did when recorded; the wall clock only paces its showing.
        var step = replay?.NextStep;
        pace = step;
        var simulated = step ?? realDelta;
        // The frame as the clock will count it, so a replay's events land where its time says.
        TakeInput(Clock.Counted(simulated));
        overlay.Record(realDelta);
        Scene.Tick(simulated);
        scriptClock.FrameRan(Scene);
        audio!.Update(Scene.Audio);

        Raylib.BeginDrawing();
        if (multisample != null)
        {
            // Everything is drawn into the multisampled frame: the UI's shapes have edges too.
            var aa = GameOptions.For(Store);
            multisample.Begin(aa.ChosenAntiAliasing, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            aa.RunningAntiAliasing = multisample.Samples;
        }
        var list = Scene.Drawing.List;
        renderer!.Draw(list, screenWidth, screenHeight);
        UiPainter.Draw(Scene.Ui, Scene.Input);
        Errors.Draw(screenWidth, screenHeight, Raylib.GetMousePosition());
        overlay.Draw(Scene.Name, list.ItemCount, list.ParticleCount, Scene.Ui.DrawEntries.Length);
        // The picture is read before it is shown (after the swap the back buffer holds nothing
        // defined), and only once raylib's pending batch of shapes has reached it.
        Rlgl.DrawRenderBatchActive();
        multisample?.Resolve();
        if (multisample is { Refusal: { } refusal }) DrawWithoutAntiAliasing(refusal);
        if (screenshotPath != null) Screenshot.Save(screenshotPath);
        if (screenshotRequested) { screenshotRequested = false; Screenshot.Save(Screenshot.InDataFolder(DataDir)); }
        if (captureNext) { capture = Raylib.LoadImageFromScreen(); captureNext = false; }
        frameTimes?.End(Scene.Clock.Frame, realDelta, Scene.Name);
        loadingThisFrame |= Scene.Loader.Current != null;
        stats?.FrameEnd(Scene.Clock.Frame, loadingThisFrame);
        Present();
    }

    /// <summary>
    /// False for a frame in which a scene was loading (the one it arrived in too): the frame is
    /// shown as soon as it is drawn instead of at the frame rate. Under the loading screen only the
    /// bar moves, and each frame it is not held back the load's next slice, and the scene it
    /// brings, come sooner (the game starts in the frames of its first load). A display that syncs
    /// to its refresh still shows every frame. (<see cref="KeepsFrameRate"/> off holds no frame.)
    /// </summary>
    internal bool PacesFrame => frameWatch.IsRunning && !loadingThisFrame;

    /// <summary>
    /// Whether a shown frame waits out the rest of its frame time. The tests turn it off: they hand
    /// every frame its simulated time, so the wait would only hold the suite to the wall clock.
    /// </summary>
    internal bool KeepsFrameRate { get; set; } = true;

    /// <summary>Real seconds the last frame took, from one shown frame to the next.</summary>
    public double LastFrameTime { get; private set; } = 1.0 / DefaultFrameRate;

    /// <summary>
    /// This frame's input: the devices' reading works the window's own keys and the error screen
    /// while it is up, and otherwise goes to the game, unless a replay is still playing (then the
    /// script alone drives it). What the game is handed is what the recorder writes down.
    /// </summary>
    void TakeInput(float dt)
    {
        var reading = Input.Read();
        if (reading != null) HostKeys(reading);
        if (reading != null && Errors.IsShown)
        {
            Input.Apply(reading, null);
            ErrorScreenInput(reading);
        }
        else if (reading != null)
        {
            Input.Apply(reading, replay is { Finished: false } || autoPlay is { IsPlaying: true } ? null : Paced, Scene.Ui);
        }
        var frameStart = scriptClock.Now;
        var screen = new Vector2(Scene.Ui.Width, Scene.Ui.Height);
        replay?.Feed(Paced, frameStart, dt, screen);
        Paced.Forward(Scene.Input);
        recorder?.Write(frameStart - recordingSince, dt, Paced.Sent, screen);
    }

    /// <summary>
    /// Shows the frame, keeps to the frame rate and reads the devices for the next frame: what
    /// raylib's own frame end does, minus its built-in F12 key, which would write a second
    /// screenshot into the working directory.
    /// </summary>
    internal void Present()
    {
        Raylib.SwapScreenBuffer();
        // Called every frame, with nothing left to wait too: its first call allocates (the call's
        // marshalling is made then), which belongs in the first frame, not in the middle of play.
        // A recording's frames are held to the lengths they had; otherwise a loading frame is not held at all.
        var wait = !KeepsFrameRate ? 0.0 : pace is { } step && frameWatch.IsRunning ? step : PacesFrame ? frameTime : 0.0;
        Raylib.WaitTime(Math.Max(0, wait - (frameWatch.IsRunning ? frameWatch.Elapsed.TotalSeconds : 0)));
        LastFrameTime = frameWatch.IsRunning ? frameWatch.Elapsed.TotalSeconds : frameTime;
        frameWatch.Restart();
        Raylib.PollInputEvents();
    }

    /// <summary>Runs one frame and returns its picture (the caller unloads it).</summary>
    public Image CaptureFrame(float realDelta = 1f / 60f)
    {
        captureNext = true;
        Frame(realDelta);
        var image = capture!.Value;
        capture = null;
        return image;
    }

    /// <summary>
    /// The game's frame rate request, capped at the display's refresh rate: a request for more means
    /// "as fast as the display shows", and drawing frames nobody sees would only burn a core.
    /// </summary>
    void FollowFrameRate()
    {
        var asked = Scene.TargetFrameRate;
        if (asked == frameRateAsked) return;
        frameRateAsked = asked;
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var display = refresh > 0 ? refresh : DefaultFrameRate;
        frameTime = 1.0 / (asked == 0 ? DefaultFrameRate : Math.Min(asked, display));
    }

    void TrackWindowSize()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w == screenWidth && h == screenHeight) return;
        screenWidth = w;
        screenHeight = h;
        Scene.Ui.SetScreenSize(w, h);
    }

    /// <summary>The keys that belong to the window itself; they still reach the game as key events.</summary>
    void HostKeys(RawSample reading)
    {
        if (reading.Key(Key.F3).Presses > 0) overlay.Visible = !overlay.Visible;
        if (reading.Key(Key.F4).Presses > 0) renderer!.DebugLines = !renderer.DebugLines;
        if (reading.Key(Key.F11).Presses > 0) Raylib.ToggleBorderlessWindowed();
        if (reading.Key(Key.F12).Presses > 0) screenshotRequested = true;
    }

    void ErrorScreenInput(RawSample reading)
    {
        var pointer = new PointerSampleState(reading.Mouse, Input.LeftWentDown, Input.LeftWentUp);
        var key = reading.Key(Key.Enter).Presses > 0 || reading.Key(Key.Escape).Presses > 0;
        if (Errors.BackRequested(pointer, key, screenWidth, screenHeight)) GoBack();
    }

    /// <summary>The error screen's way out: it goes, and the game returns to its main menu unless it is there or on its way.</summary>
    public void GoBack()
    {
        Errors.Hide();
        GameStart.BackToMenu(Scene);
    }

    public void Dispose()
    {
        Scene.Loader.Failed -= ShowFailure;
        AutoPlay(null);
        Record(null);
        Input.Dispose();
        Store.Save();
        Scene.Dispose();
        if (open)
        {
            audio?.Dispose();
            renderer?.Dispose();
            multisample?.Dispose();
            Raylib.CloseWindow();
            open = false;
        }
        Log.CloseFile();
    }
}
