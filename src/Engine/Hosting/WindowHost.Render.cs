using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Gridfall.Engine;

public sealed partial class WindowHost
{
    private const int AverageOver = 30;

    /// <summary>The longest window side the renderer is asked to fill.</summary>
    public const int MaxWindowSide = 8192;

    private readonly double[] _intervals = new double[AverageOver];
    private readonly char[] _overlayText = new char[96];
    private int _intervalCount;
    private int _intervalNext;
    private double _frameStart;
    private double _lastWork;
    private bool _overlay;
    private string? _capture;
    private const int BoundsRestFrames = 30;

    private readonly PictureCopy _frame = new();
    private bool _copyReady;
    private const int StayedBeforeCopy = 2;
    private int _stayedFrames;
    private readonly SceneBox _sceneBox = new();
    // The 3D scene's box in the kept picture (null: not known), and whether that picture is the last frame's.
    private PixelBox? _keptBounds;
    private bool _frameIsLast;
    private int _boundsRest;

    // Whether frames may show part of the back buffer in place of a swap; whether the back buffer holds the
    // last frame's picture (with the 3D scene's box in it); the size it has had since the last swap, once known.
    private bool _copiesSubBuffer;
    private bool _backIsLast;
    private (int W, int H)? _bufferSize;
    private PixelBox? _backBounds;
    private int _sinceWholeShown;
    private const int WholeShownEvery = 30;

    // An unpaced frame's picture is handed over as the next frame begins to draw, not as it ends: the software
    // rasteriser finishes it while the next frame's physics and game code run, where a swap would wait for it.
    private bool _swapPending;

    /// <summary>Mean frame interval of the last frames, in seconds (what the overlay shows).</summary>
    public double MeanFrameSeconds
    {
        get
        {
            if (_intervalCount == 0) return 0;
            double sum = 0;
            for (int i = 0; i < _intervalCount; i++) sum += _intervals[i];
            return sum / _intervalCount;
        }
    }

    /// <summary><see cref="FramePhase.Render"/>: the 3D scene, then the widgets, then the overlay; a screenshot run writes its picture here.</summary>
    private void Render()
    {
        PresentPending();
        KeepRealSize();
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        // Text is rasterised per pixel size; a new window size asks for new sizes.
        if (Raylib.IsWindowResized()) _fonts.Clear();
        if (CapWindowSize(ref width, ref height)) return;
        var view = CanvasView.Fit(width, height);
        // The frame-time overlay changes every frame; without it, a still scene under unchanged widgets is last frame's picture.
        bool reuse = _options.ReuseStillPictures && !_overlay;
        bool still = _render.Settle(_runtime, width, height) && reuse;
        bool sameSize = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) == (width, height);
        if (_bufferSize is { } buffer && buffer != (width, height))
        {
            // The window changed size since the last swap: the driver still draws at the old size until the next
            // one. Swapping now shows the last picture again and has this frame drawn at the new size.
            Raylib.SwapScreenBuffer();
            _bufferSize = null;
            _backIsLast = false;
        }

        // A paced frame shows only what changed on the window, and the back buffer keeps the rest from the frame
        // before: no swap, so no copy of the picture to put back. Vsync asks for swaps, which wait for the screen.
        bool inPlace = reuse && _fps > 0 && _copiesSubBuffer && sameSize && !Vsync;
        bool backIsLast = inPlace && _backIsLast && _bufferSize == (width, height);
        _render.FlushOpaqueEarly = _fps <= 0;
        PixelBox? shown = null;
        Raylib.BeginDrawing();
        try
        {
            _runtime.Ui.View = view;
            bool kept = backIsLast || (reuse && !inPlace && _frame.IsTaken && _frame.Size == (width, height) && sameSize);
            // Whether the widgets draw as in the picture on screen: under a still scene, also when none is kept.
            bool widgetsStayed = reuse && (kept || (still && !inPlace)) && _ui.WouldDrawSame(_runtime, _options.Overlay, view);
            bool widgetsSame = kept && widgetsStayed;
            var whole = new PixelBox(0, 0, width, height);
            if (still && widgetsSame && (backIsLast || _frameIsLast))
            {
                if (backIsLast) shown = new PixelBox(0, 0, 0, 0);
                else _frame.Show();
            }
            else
            {
                // Drawing part of a paced frame (the menu at 60 fps) over the kept picture costs less CPU than
                // drawing all of it; an unpaced frame is measured by its rate, which the copies would only slow.
                var bounds = reuse && _fps > 0 ? SceneBounds(width, height) : null;
                var keptBounds = backIsLast ? _backBounds : _keptBounds;
                var dirty = widgetsSame && bounds is { } box && keptBounds is { } kept3D ? box.Union(kept3D) : (PixelBox?)null;
                if (dirty is { } d && d.Area * 2 <= width * height)
                {
                    // Only the scene moved, and only inside its box: outside this frame's box and the box it had in
                    // the kept picture, this frame is that picture, background and widgets alike. Inside, it is drawn
                    // in full as always.
                    if (!backIsLast) _frame.Show();
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(d.X0, height - d.Y1, d.X1 - d.X0, d.Y1 - d.Y0);
                    try
                    {
                        DrawScene(width, height, view, whole: false);
                        Rlgl.DrawRenderBatchActive();
                    }
                    finally
                    {
                        Rlgl.DisableScissorTest();
                    }

                    if (backIsLast)
                    {
                        shown = d;
                        _backBounds = bounds;
                    }
                    else
                    {
                        // A scene come to rest is kept as it is now, so the frames after show it as it stands.
                        _frameIsLast = still;
                        if (still)
                        {
                            _frame.Take(d);
                            _keptBounds = bounds;
                        }
                    }
                }
                else
                {
                    DrawScene(width, height, view);
                    // Copying the picture waits for the rasteriser: a still scene under widgets that change frame
                    // after frame (a countdown over the held view) is kept only once they stop, that is once they
                    // drew the same in two frames running; a bar that moves every other frame is never copied.
                    _stayedFrames = still && widgetsStayed ? _stayedFrames + 1 : 0;
                    bool keep = _stayedFrames >= StayedBeforeCopy || bounds is not null;
                    // The first copy into the kept picture costs the driver tens of milliseconds once: the second
                    // frame pays it, not the first still one (a game over, in an unpaced window).
                    if ((keep && !inPlace) || (reuse && !_copyReady && Frames >= 1)) _frame.Take();
                    _copyReady |= _frame.IsTaken;
                    if (!keep || inPlace) _frame.Drop();
                    _frameIsLast = keep && !inPlace;
                    _keptBounds = keep && !inPlace ? bounds : null;
                    if (inPlace)
                    {
                        shown = whole;
                        _backBounds = bounds;
                    }
                }
            }

            // A window uncovered by another keeps what it showed only where the system kept it: now and then the
            // whole back buffer is shown again.
            if (shown is not null && ++_sinceWholeShown >= WholeShownEvery) shown = whole;
            if (shown == whole) _sinceWholeShown = 0;
            _lastWork = _clock.Elapsed.TotalSeconds - _frameStart;
            if (_overlay) DrawOverlay(view);
            if (_capture is { } requested)
            {
                _capture = null;
                Capture(requested);
            }

            if (_options.Screenshot is { } path && Frames + 1 >= _options.Frames)
            {
                Capture(path);
                _finished = true;
            }
        }
        finally
        {
            EndFrame(shown, width, height);
        }
    }

    /// <summary>
    /// Ends the frame as raylib's EndDrawing does, but for the present: with a box, only that box of the back
    /// buffer is shown and the back buffer keeps this frame's picture; without one, the buffers swap.
    /// </summary>
    /// <remarks>
    /// The driver sizes its back buffer only in the first draw after a swap, and a box outside that buffer is
    /// an X error that ends the process. So a frame shows a box only at the size the buffer was drawn at since
    /// the last swap, and only if the poll after its draw (which has heard of every change of size the driver
    /// saw) finds the window still at that size; otherwise it swaps.
    /// </remarks>
    private void EndFrame(PixelBox? shown, int width, int height)
    {
        if (shown is not { } box)
        {
            if (_fps <= 0)
            {
                // As EndDrawing, with the swap left to the next frame (see _swapPending); the flush starts the
                // rasteriser on this frame now.
                Rlgl.DrawRenderBatchActive();
                GlFlush.Now();
                Raylib.PollInputEvents();
                _swapPending = true;
            }
            else
            {
                Raylib.EndDrawing();
            }

            _bufferSize = null;
            _backIsLast = false;
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.PollInputEvents();
        var size = (width, height);
        if ((Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != size || (_bufferSize is { } drawn && drawn != size))
        {
            Raylib.SwapScreenBuffer();
            _bufferSize = null;
            _backIsLast = false;
            return;
        }

        _bufferSize = size;
        SubBufferCopy.Show(box, height);
        _backIsLast = true;
    }

    /// <summary>Shows the picture an unpaced frame left in the back buffer, if one waits.</summary>
    private void PresentPending()
    {
        if (!_swapPending) return;
        _swapPending = false;
        Raylib.SwapScreenBuffer();
    }

    private void DrawScene(int width, int height, CanvasView view, bool whole = true)
    {
        _render.Draw(_runtime, width, height, whole);
        _ui.BeginRecord();
        _ui.Draw(_runtime, view);
        if (_options.Overlay is { } overlay) _ui.Draw(overlay, view);
    }

    /// <summary>
    /// The box the 3D scene covers this frame, when it leaves enough of the window to the background and the
    /// widgets to be worth keeping the rest; a scene that fills the window is not looked at again for a while.
    /// </summary>
    private PixelBox? SceneBounds(int width, int height)
    {
        if (_boundsRest > 0)
        {
            _boundsRest--;
            return null;
        }

        var box = _sceneBox.Of(_runtime, width, height);
        if (box is { } b && b.Area * 2 > width * height)
        {
            _boundsRest = BoundsRestFrames;
            return null;
        }

        return box;
    }

    /// <summary>
    /// A window the system made larger than the renderer can back (32767 × 32767) is shrunk to
    /// <see cref="MaxWindowSide"/> a side (or the monitor, when that is larger) before anything is drawn at
    /// that size; that frame is not drawn. A window a little larger than its monitor is left alone.
    /// </summary>
    /// <remarks>
    /// The monitor is asked only for a window past <see cref="MaxWindowSide"/>: asking costs several round
    /// trips to the X server, every frame.
    /// </remarks>
    private static bool CapWindowSize(ref int width, ref int height)
    {
        if (width <= MaxWindowSide && height <= MaxWindowSide) return false;
        int monitor = Raylib.GetCurrentMonitor();
        int maxWidth = Math.Max(MaxWindowSide, Raylib.GetMonitorWidth(monitor));
        int maxHeight = Math.Max(MaxWindowSide, Raylib.GetMonitorHeight(monitor));
        if (width <= maxWidth && height <= maxHeight) return false;
        width = Math.Min(width, maxWidth);
        height = Math.Min(height, maxHeight);
        Raylib.SetWindowSize(width, height);
        return true;
    }

    private void RecordFrame(double delta)
    {
        _intervals[_intervalNext] = delta;
        _intervalNext = (_intervalNext + 1) % AverageOver;
        _intervalCount = Math.Min(_intervalCount + 1, AverageOver);
    }

    /// <summary>Writes the picture of the next frame drawn to <paramref name="path"/> as PNG.</summary>
    public void RequestScreenshot(string path) => _capture = path;

    /// <summary>
    /// Frame time, rate, time spent before the picture is handed over, and triangles, in the bottom-right
    /// corner: the one corner where neither the menu nor the game keeps a widget.
    /// </summary>
    private void DrawOverlay(CanvasView view)
    {
        double mean = MeanFrameSeconds;
        var text = _overlayText.AsSpan();
        int n = 0;
        Append(text, ref n, "frame ");
        Append(text, ref n, mean * 1000, "0.0");
        Append(text, ref n, " ms  ");
        Append(text, ref n, mean > 0 ? 1 / mean : 0, "0");
        Append(text, ref n, " fps\nwork ");
        Append(text, ref n, _lastWork * 1000, "0.0");
        Append(text, ref n, " ms  tris ");
        Append(text, ref n, _render.TrianglesDrawn, "0");

        int pixels = Math.Max(8, (int)MathF.Round(Label.Small * 0.8f * view.Scale));
        var size = _ui.Text.Measure(text[..n], pixels, 1f);
        float pad = 10 * view.Scale;
        var box = new Rectangle(Raylib.GetScreenWidth() - size.X - pad * 3, Raylib.GetScreenHeight() - size.Y - pad * 3, size.X + pad * 2, size.Y + pad * 2);
        Raylib.DrawRectangleRec(box, new Color(8, 10, 16, 190));
        var inner = new Rectangle(box.X + pad, box.Y + pad, size.X, size.Y);
        _ui.Text.Draw(text[..n], inner, pixels, 1f, TextAlign.Left, false, new Color(235, 240, 245, 255), false);
    }

    private static void Append(Span<char> into, ref int n, string text)
    {
        text.AsSpan().CopyTo(into[n..]);
        n += text.Length;
    }

    private static void Append(Span<char> into, ref int n, double value, string format)
    {
        if (value.TryFormat(into[n..], out int written, format, CultureInfo.InvariantCulture)) n += written;
    }

    /// <summary>Reads the finished picture back and writes it as PNG (raylib's own screenshot call drops the folder).</summary>
    private void Capture(string path)
    {
        string full;
        bool written;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Text and overlay quads wait in raylib's batch until the frame ends; draw them before reading back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            written = !Directory.Exists(full) && Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            full = path;
            written = false;
        }

        ScreenshotFailed = !written;
        _runtime.Log.Info(written ? $"screenshot written to {full}" : $"screenshot could not be written to {full}");
    }
}
