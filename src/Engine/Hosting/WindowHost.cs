using System.Diagnostics;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// Runs a runtime in a raylib window: the headless host's frame loop on the real clock, with the input
/// snapshot (<see cref="FramePhase.Input"/>) and the drawing (<see cref="FramePhase.Render"/>) filled in,
/// and the sound device as the audio output.
/// </summary>
/// <remarks>
/// The window is resizable and held at <see cref="WindowOptions.Fps"/> frames per second (60 by
/// default: the game's rises and growths advance per frame, so 60 is the pace they were made for).
/// F11 toggles borderless fullscreen, F3 the frame-time overlay. raylib's exit key is off, because Esc
/// belongs to the game. The loop ends when the window is closed, when the game quits, or after a
/// screenshot run; the store is flushed on the way out.
/// </remarks>
public sealed partial class WindowHost : IDisposable
{
    public const int NoDisplayExitCode = 2;
    public const string NoDisplayMessage = "no display found: run under a desktop session or a virtual X server (xvfb-run)";

    /// <summary>What <see cref="Run"/> returns when a screenshot run could not write its picture.</summary>
    public const int ScreenshotFailedExitCode = 1;

    private readonly Runtime _runtime;
    private readonly WindowOptions _options;
    private readonly IAudioOutput _previousAudio;
    private readonly RenderSystem _render;
    private readonly FontLibrary _fonts;
    private readonly UiRenderer _ui;
    private readonly DeviceAudio? _audio;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly InputState _live = new();
    private bool _finished;
    private bool _disposed;

    private WindowHost(Runtime runtime, WindowOptions options)
    {
        _runtime = runtime;
        _options = options;
        SettleHeap();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (width, height) = FirstSize();
        Raylib.InitWindow(width, height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened: the display offers no OpenGL 3.3");
        PlaceInWorkArea(width, height);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host paces frames itself, listening to input while it waits (see PaceAndListen).
        Raylib.SetTargetFPS(0);
        _copiesSubBuffer = SubBufferCopy.Open();
        _overlay = options.ShowFrameTime;
        _fps = options.Fps;
        Place(options);

        _render = new RenderSystem { ReuseStillPictures = options.ReuseStillPictures };
        runtime.Scenes.Unloading += _render.SceneUnloading;
        runtime.Scenes.Unloaded += _render.SceneUnloaded;
        runtime.Scenes.Built += SceneBuilt;
        _fonts = new FontLibrary(options.FontPath, runtime.Log);
        _ui = new UiRenderer(new TextRenderer(_fonts));
        _previousAudio = runtime.Audio;
        if (options.Audio) _audio = DeviceAudio.TryOpen(runtime.Log);
        if (_audio is not null) runtime.Audio = _audio;

        runtime.Ui.LiveInput = true;
        runtime.Ui.View = CanvasView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A paced run reads the player's input for the pacer; the game's frames get theirs from the journal.
        if (options.Pacer is null) runtime.InputPhase = () => ReadInput(_runtime.Input);
        runtime.RenderPhase = Render;
        if (options.SliceLoads) runtime.Scenes.Slices.Between = BetweenLoadSlices;
    }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    public RenderSystem RenderSystem => _render;

    public FontLibrary Fonts => _fonts;

    /// <summary>A screenshot was asked for and could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>The sound device, or null when the game runs silent.</summary>
    public DeviceAudio? Audio => _audio;

    /// <summary>
    /// Opens the window and runs <paramref name="runtime"/> until the window closes or the game quits.
    /// Returns 0, <see cref="ScreenshotFailedExitCode"/> when the screenshot asked for could not be written,
    /// or <see cref="NoDisplayExitCode"/> (with <see cref="DisplayProbe.Problem"/>'s line on standard error)
    /// when no display can be reached or it offers no OpenGL. <paramref name="started"/> runs once the window, the fonts
    /// and the sound are up, before the first frame.
    /// </summary>
    public static int Run(Runtime runtime, WindowOptions options, Action<WindowHost>? started = null)
    {
        if (DisplayProbe.Problem(out var probed) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return NoDisplayExitCode;
        }

        WindowHost host;
        // The probe's connection keeps the GL driver it loaded in memory while the window opens.
        using (probed) host = new WindowHost(runtime, options);
        using (host)
        {
            started?.Invoke(host);
            host.Loop();
        }

        return host.ScreenshotFailed ? ScreenshotFailedExitCode : 0;
    }

    private void Loop()
    {
        double last = _clock.Elapsed.TotalSeconds;
        double firstDelta = 1.0 / (_fps > 0 ? _fps : 60);
        while (!_finished && !_closeRequested && !_runtime.QuitRequested && !Raylib.WindowShouldClose())
        {
            double now = _clock.Elapsed.TotalSeconds;
            double delta = _options.FixedFrameSeconds ?? (Frames == 0 ? firstDelta : now - last);
            last = now;
            _frameStart = now;
            _runtime.Scenes.Slices.FrameStarted();
            if (_options.Pacer is { } pacer) Paced(pacer, delta);
            else _runtime.Frame(delta);
            Frames++;
            // From the third frame on, one text size a frame gets its mipmaps ready until every size in use has them.
            if (Frames > 2) _fonts.PrepareOne();
            RecordFrame(delta);
            _options.AfterFrame?.Invoke(this);
            NoteFramePlacement();
            if (_options.QuitAfterFrames is { } limit && Frames >= limit) _finished = true;
            PaceAndListen(now);
        }

        if (_runtime.Store.IsDirty) _runtime.Store.Flush();
    }

    /// <summary>One tick of a paced run: the pacer's frames, drawn once, or the held picture drawn again.</summary>
    private void Paced(IFramePacer pacer, double delta)
    {
        ReadInput(_live);
        int frames = pacer.FramesThisTick(_live);
        if (frames < 0)
        {
            _finished = true;
            return;
        }

        if (frames == 0)
        {
            Render();
            return;
        }

        _runtime.RenderPhase = null;
        for (int i = 0; i < frames && !_runtime.QuitRequested; i++)
        {
            if (i == frames - 1) _runtime.RenderPhase = Render;
            _runtime.Frame(delta);
        }

        _runtime.RenderPhase = Render;
    }

    private void SceneBuilt() => _render.SceneBuilt(_runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.InputPhase = null;
        _runtime.RenderPhase = null;
        // Also when someone wrapped it (a bench): what it wraps polls a window that is gone.
        if (_options.SliceLoads) _runtime.Scenes.Slices.Between = null;
        _runtime.Ui.LiveInput = false;
        _runtime.Ui.View = CanvasView.Reference;
        _runtime.Audio = _previousAudio;
        _runtime.Scenes.Unloading -= _render.SceneUnloading;
        _runtime.Scenes.Unloaded -= _render.SceneUnloaded;
        _runtime.Scenes.Built -= SceneBuilt;
        _frame.Dispose();
        _ui.Dispose();
        _fonts.Dispose();
        _render.Dispose();
        _audio?.Dispose();
        Raylib.CloseWindow();
    }
}
