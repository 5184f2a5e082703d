using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Literacy.Platform;

public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "";
    public int TargetFps { get; init; } = 60;
    public bool Msaa { get; init; } = true;
    public string FontFolder { get; init; } = Path.Combine(ProgramFiles.Root, "Resources", "Fonts");
    /// <summary>A PNG shown as the window's icon (title bar, task bar); none when null or missing.</summary>
    public string? IconPath { get; init; }
    /// <summary>Size the window from its monitor (about three quarters of the work area) instead of Width and Height.</summary>
    public bool FitToScreen { get; init; }
    /// <summary>Where the window was last time: put back when it still lies on a monitor (FitToScreen only).</summary>
    public WindowPlacement? Restore { get; init; }
}

/// <summary>
/// The windowed backend: a resizable raylib window, the game drawn into a letterboxed 16:9
/// viewport, the mouse as one finger, raylib audio when a device is present. What a frame draws is
/// the engine's <see cref="FrameRenderer"/>'s choice; this only paints it, through raylib painters.
/// </summary>
public sealed partial class RaylibBackend : IBackend
{
    private readonly FontCache _fonts;
    private readonly RaylibPainter _painter;
    private readonly RaylibWorldPainter _worldPainter;
    private readonly FrameRenderer _frame = new();
    private readonly Stopwatch _work = new();
    private Rectangle _viewport;

    public RaylibBackend(WindowOptions options)
    {
        Targets = new RenderTargets(() => PixelWidth, () => PixelHeight);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // drawn at the screen's own pixels: the window opens hidden, is sized and placed for its
        // monitor, then shown (see Place); on a Mac the high-density flag also asks for a Retina framebuffer
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        // a software rasteriser pays for every extra sample on the CPU: 4x MSAA costs it about a
        // third of each frame, so where the GL will be software the window opens without it
        var expectSoftware = options.Msaa && GlInfo.SoftwareExpected();
        var msaa = options.Msaa && !expectSoftware;
        OpenWindow(options, msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Place(options);
        var software = options.Msaa && GlInfo.IsSoftwareRenderer();
        var antialiased = msaa;
        if (msaa && software)
        {
            // raylib cannot drop a configuration flag, so a reopened window would keep its samples:
            // they are switched off in the context instead (about a fifth dearer than none at all)
            antialiased = !GlInfo.DisableMultisample();
            Log.Info(!antialiased
                ? $"OpenGL renders in software ({GlInfo.Renderer}); antialiasing is turned off to keep frames smooth"
                : $"OpenGL renders in software ({GlInfo.Renderer}); antialiasing could not be turned off");
        }
        else if (expectSoftware && !software && GlInfo.Renderer != "")
        {
            // the guess was wrong (a GPU without the usual device nodes): antialiasing back on
            Log.Info($"OpenGL renders on {GlInfo.Renderer}; the window is reopened with antialiasing");
            ReopenWindow(options, flags | ConfigFlags.Msaa4xHint);
            Place(options);
            antialiased = true;
        }
        else if (expectSoftware)
            Log.Info($"OpenGL renders in software ({GlInfo.Renderer}); antialiasing is off to keep frames smooth");
        if (GlInfo.IsSoftwareRenderer() && GlInfo.KeepFreedHeap())
            Log.Info("The heap keeps freed memory for the software rasteriser's next frame");
        // as small as 480x270 of the usual pixels, in the window system's own unit
        var least = ContentScale / _pointPixels;
        Raylib.SetWindowMinSize((int)(480 * least), (int)(270 * least));
        if (File.Exists(options.IconPath)) SetIcon(options.IconPath);
        Raylib.SetExitKey(KeyboardKey.Null);
        // frames are paced here rather than by raylib's wait or vsync, so input can be polled while waiting
        Raylib.SetTargetFPS(0);
        _framePeriod = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0;
        _rawButtons = X11RawButtons.TryOpen(out var noRaw);
        Log.Info(_rawButtons != null
            ? "Input: polled between frames, with the X server's raw button events"
            : $"Input: polled between frames (no raw button events: {noRaw})");
        _pointer = new PointerEdgeCollector(_rawButtons != null);
        Audio = RaylibAudioDevice.TryOpen();
        _fonts = new FontCache(options.FontFolder);
        // pictures of still panels have no samples of their own: kept only where the window has none
        // either, so a panel looks the same whether it is drawn or laid over
        _painter = new RaylibPainter(_fonts, Textures, Targets) { KeepsPictures = !antialiased };
        _worldPainter = new RaylibWorldPainter(this) { KeepsStillPictures = !antialiased };
        UpdateViewport();
    }

    /// <summary>The window system's scale for this window's monitor (2 on a screen set to 200%).</summary>
    public float ContentScale { get; private set; } = 1f;

    /// <summary>Pixels to one unit of the window system's coordinates: the content scale on a Mac (which counts in points), else 1.</summary>
    private float _pointPixels = 1f;

    /// <summary>The window's size in pixels: what is drawn into, whatever unit the window system counts in.</summary>
    public int PixelWidth => (int)MathF.Round(Raylib.GetRenderWidth() * _pointPixels);
    public int PixelHeight => (int)MathF.Round(Raylib.GetRenderHeight() * _pointPixels);

    /// <summary>
    /// Sizes and places the hidden window, then shows it: the stored place when it still lies on a
    /// monitor, else about three quarters of the monitor's work area (or the size asked for), and
    /// full screen again if it was. raylib's own scaling for high density (a scale in every frame's
    /// matrix and in the mouse) is undone: the app already lays itself out for the pixels it has.
    /// </summary>
    private void Place(WindowOptions options)
    {
        var dpi = Raylib.GetWindowScaleDPI();
        ContentScale = dpi.X > 0 ? dpi.X : 1f;
        _pointPixels = OperatingSystem.IsMacOS() ? ContentScale : 1f;
        Raylib.SetMouseScale(1, 1);
        var monitors = new List<ScreenRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var current = Raylib.GetCurrentMonitor();
        var monitor = current >= 0 && current < monitors.Count ? monitors[current] : new ScreenRect(0, 0, options.Width, options.Height);
        var fullScreen = false;
        ScreenRect place;
        string why;
        if (!options.FitToScreen)
        {
            var work = WindowPlacement.WorkArea(monitor);
            place = new ScreenRect(work.X + Math.Max(0, (work.Width - options.Width) / 2), work.Y + Math.Max(0, (work.Height - options.Height) / 2), options.Width, options.Height);
            why = "as asked";
        }
        else if (options.Restore is { } stored && stored.FitsOn(monitors))
        {
            place = stored.Rect;
            fullScreen = stored.FullScreen;
            why = "where it was last time";
        }
        else
        {
            place = WindowPlacement.Fresh(WindowPlacement.WorkArea(monitor));
            why = options.Restore != null ? "fresh for its monitor (the stored place is on no monitor now)" : "fresh for its monitor";
        }
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowed = place;
        Log.Info($"Window {place.Width}x{place.Height} at {place.X},{place.Y} ({why}) on a {monitor.Width}x{monitor.Height} monitor, content scale {ContentScale:0.##}");
        if (fullScreen) ToggleFullScreen();
    }

    // the window's last size and place in windowed mode (kept when it goes full screen)
    private ScreenRect _windowed;

    /// <summary>Where the window is now, to be put back at the next start (in windowed mode, with full screen as a flag).</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (!IsFullScreen && !Raylib.IsWindowMinimized()) _windowed = CurrentRect();
            return new WindowPlacement(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height, IsFullScreen);
        }
    }

    private static ScreenRect CurrentRect()
    {
        var at = Raylib.GetWindowPosition();
        return new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static unsafe void SetIcon(string path)
    {
        Raylib_cs.Image icon = RaylibFiles.LoadImage(path);
        if (icon.Data == null) { Log.Info($"The window icon {path} could not be read"); return; }
        // the window system takes the icon only as 8-bit RGBA
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private static void OpenWindow(WindowOptions options, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
    }

    private static void ReopenWindow(WindowOptions options, ConfigFlags flags)
    {
        using var hold = new XConnectionHold();
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags);
        // should the server still be resetting (nothing held it), wait for it rather than give up
        for (var attempt = 0; ; attempt++)
        {
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (Raylib.IsWindowReady()) break;
            if (attempt == 20) throw new InvalidOperationException("The window could not be opened again (is a display available?).");
            Thread.Sleep(50);
        }
    }

    public bool IsHeadless => false;
    public int ScreenWidth => (int)_viewport.Width;
    public int ScreenHeight => (int)_viewport.Height;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public IAudioDevice Audio { get; }

    /// <summary>When set, the next rendered frame is saved to this PNG file.</summary>
    public string? ScreenshotPath { get; set; }
    public bool ScreenshotTaken { get; private set; }

    /// <summary>When set, every frame from <see cref="FrameDumpFrom"/> on is saved as frame-NNNNN.png in this folder.</summary>
    public string? FrameDumpFolder { get; set; }
    /// <summary>The first frame (counted from 1) that <see cref="FrameDumpFolder"/> keeps.</summary>
    public int FrameDumpFrom { get; set; } = 1;

    /// <summary>Text atlas pages made and freed and glyphs rasterised since start.</summary>
    public (int PagesCreated, int PagesFreed, int Glyphs) TextAtlasStats => (_fonts.PagesCreated, _fonts.PagesFreed, _fonts.GlyphsRasterised);

    /// <summary>Time spent in the last Render call before the swap (the wait for vsync excluded).</summary>
    public double LastRenderWorkMs { get; private set; }

    public Rectangle Viewport => _viewport;

    /// <summary>Framebuffer, viewport and scissor of whatever is being drawn into; every pass goes through it.</summary>
    internal RenderTargets Targets { get; }

    /// <summary>The device copies of the engine's textures.</summary>
    internal RaylibTextures Textures { get; } = new();

    /// <summary>True for the frame last drawn when an opaque panel covered the whole view, so the
    /// cameras that draw to the screen were skipped (those drawing into textures still ran).</summary>
    public bool WorldHidden => _frame.WorldHidden;
    /// <summary>Whether the next frame drawn would leave out the cameras that draw to the screen (see <see cref="FrameRenderer.SkipsWorld"/>).</summary>
    public bool SkipsWorld(Engine engine) => _frame.SkipsWorld(engine, _worldPainter);

    private void UpdateViewport()
    {
        float w = PixelWidth, h = PixelHeight;
        // a minimised window may report no area: keep the last layout until it comes back
        if (w < 1 || h < 1) return;
        var vw = Math.Min(w, h * 16f / 9f);
        var vh = vw * 9f / 16f;
        _viewport = new Rectangle(MathF.Floor((w - vw) / 2), MathF.Floor((h - vh) / 2), MathF.Round(vw), MathF.Round(vh));
    }

    // ---------- the window ----------

    /// <summary>Changes made to the window before given frames (tests and demos), in frame order.</summary>
    public IReadOnlyList<WindowStep> WindowSteps { get; set; } = [];
    private int _nextStep;
    private bool _fullScreenAsked;

    /// <summary>Whether the window covers its monitor (F11 toggles it).</summary>
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Full screen as a borderless window over the whole monitor: no video mode change, and leaving
    /// it gives back the window's earlier size and place.
    /// </summary>
    public void ToggleFullScreen()
    {
        if (!IsFullScreen) _windowed = CurrentRect();
        Raylib.ToggleBorderlessWindowed();
        // the size the window takes is only known once the window system has answered (logged after the change)
        Log.Info(IsFullScreen ? "Full screen" : "Leaving full screen");
    }

    /// <summary>Sets the window's size in pixels, leaving full screen first.</summary>
    public void SetWindowSize(int width, int height)
    {
        if (IsFullScreen) ToggleFullScreen();
        Raylib.SetWindowSize(width, height);
    }

    public void Minimise() => Raylib.MinimizeWindow();
    public void Restore() => Raylib.RestoreWindow();

    // The window changes asked for since the last frame: F11 and the scripted steps due now. The
    // window system reports the new size on a later poll, so the poll is repeated briefly until it
    // has arrived, and the frame is laid out for the size the window really has.
    private void ApplyWindowChanges()
    {
        var changed = false;
        if (_fullScreenAsked) { _fullScreenAsked = false; ToggleFullScreen(); changed = true; }
        var frame = _framesDrawn + 1;
        while (_nextStep < WindowSteps.Count && WindowSteps[_nextStep].Frame <= frame)
        {
            var step = WindowSteps[_nextStep++];
            switch (step.Action)
            {
                case WindowAction.Resize: SetWindowSize(step.Width, step.Height); break;
                case WindowAction.ToggleFullScreen: ToggleFullScreen(); break;
                case WindowAction.Minimise: Minimise(); break;
                case WindowAction.Restore: Restore(); break;
            }
            changed = true;
        }
        if (!changed) return;
        var (w, h) = (PixelWidth, PixelHeight);
        var until = _clock.Elapsed.TotalSeconds + 0.25;
        while (_clock.Elapsed.TotalSeconds < until)
        {
            Thread.Sleep(5);
            Raylib.PollInputEvents();
            Gather();
            if (PixelWidth != w || PixelHeight != h) break;
        }
        Log.Info($"Window now {PixelWidth}x{PixelHeight}{(IsFullScreen ? ", full screen" : "")}");
    }

    public void PollInput(InputState input, float dt)
    {
        ApplyWindowChanges();
        UpdateViewport();
        if (input.HasInjected) { input.ApplyInjected(); return; }
        var edges = _pointer.Take();
        for (var i = 0; i < edges.Length; i++) edges[i] = edges[i] with { Position = ToScreen(edges[i].Position) };
        input.ApplyEdges(ToScreen(_pointer.Position), edges, _typed.ToString(), _keys);
        input.ApplyWheel(_wheel);
        _typed.Clear();
        _keys.Clear();
        _wheel = 0;
    }

    private Vector2 ToScreen(Vector2 window) => new(window.X - _viewport.X, _viewport.Height - (window.Y - _viewport.Y));

    // ---------- input between frames ----------
    // raylib keeps only per-poll state: a key or button pressed and released within one poll shows
    // neither edge. So input is polled about every millisecond while the frame waits for its turn,
    // and every poll's presses, typed text and wheel turns are gathered for the next frame; on X11
    // the raw button events fill in what arrived within a single poll.

    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap =
    {
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Space, Key.Space),
    };

    // Shift+Tab goes back through the focus
    private static Key WithShift(Key key) =>
        key == Key.Tab && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) ? Key.BackTab : key;

    private readonly PointerEdgeCollector _pointer;
    private readonly X11RawButtons? _rawButtons;
    private readonly List<bool> _rawEdges = new();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly List<Key> _keys = new();
    private float _wheel;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _framePeriod;
    private double _nextFrameAt;
    private long _framesDrawn;

    /// <summary>How often raylib's input has been read (after each of its polls).</summary>
    public long InputPolls { get; private set; }

    /// <summary>Reads what the last poll of raylib brought.</summary>
    private void Gather()
    {
        InputPolls++;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // F11 is the window's own: full screen on and off (Escape stays with the app, which closes panels with it)
            if (k == (int)KeyboardKey.F11) _fullScreenAsked = !_fullScreenAsked;
            foreach (var (rk, key) in KeyMap)
                if ((int)rk == k) _keys.Add(WithShift(key));
        }
        foreach (var (rk, key) in KeyMap)
            if (Raylib.IsKeyPressedRepeat(rk)) _keys.Add(WithShift(key));
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) _typed.Append(char.ConvertFromUtf32(ch));
        _wheel += Raylib.GetMouseWheelMove();
        _rawEdges.Clear();
        _rawButtons?.Read(_rawEdges);
        _pointer.Observe(_clock.Elapsed.TotalSeconds, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition() * _pointPixels,
                         System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_rawEdges));
    }

    /// <summary>
    /// Waits for the next frame's turn, polling input about every millisecond meanwhile. It sleeps
    /// to the end rather than spinning through the last millisecond: a frame may start up to about
    /// a millisecond late, but the turns stay on their 1/60 s grid, and a spin there cost the
    /// processor a tenth of every frame's period.
    /// </summary>
    private void WaitForNextFrame()
    {
        Gather(); // what EndDrawing's own poll brought
        if (_framePeriod <= 0) return;
        var now = _clock.Elapsed.TotalSeconds;
        _nextFrameAt += _framePeriod;
        if (_nextFrameAt < now) _nextFrameAt = now; // a slow frame does not make the next ones rush
        while (true)
        {
            var left = _nextFrameAt - _clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            Gather();
        }
    }

    /// <summary>Whether frames wait for their turn (a frame rate was asked for) rather than follow one another at once.</summary>
    public bool Paced => _framePeriod > 0;

    /// <summary>
    /// Lets a frame pass undrawn: the window keeps showing the last drawn one, while input is read
    /// and the frame waits for its turn as a drawn one would.
    /// </summary>
    public void SkipDrawing()
    {
        Raylib.PollInputEvents();
        WaitForNextFrame();
    }

    public void Render(Engine engine)
    {
        _work.Restart();
        Raylib.BeginDrawing();
        // drawing is in pixels: raylib's scale for high density stays out of the matrix
        Rlgl.LoadIdentity();
        Raylib.ClearBackground(new RlColor(20, 24, 32, 255));
        Targets.BeginFrame();
        Targets.Scissor(_viewport);
        _frame.Draw(engine, _worldPainter, _painter, new PixelRect(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height));
        if (ScreenshotPath != null)
        {
            SaveFrame(ScreenshotPath);
            Log.Info($"Screenshot saved to {ScreenshotPath}");
            ScreenshotPath = null;
            ScreenshotTaken = true;
        }
        if (FrameDumpFolder != null && _framesDrawn + 1 >= FrameDumpFrom)
        {
            SaveFrame(Path.Combine(FrameDumpFolder, $"frame-{_framesDrawn + 1:D5}.png"));
            // what the text atlases did up to this frame, for tests that look at the frames in between
            File.AppendAllText(Path.Combine(FrameDumpFolder, "frames.tsv"),
                $"{_framesDrawn + 1}\t{_fonts.PagesCreated}\t{_fonts.PagesFreed}\t{_fonts.GlyphsRasterised}\n");
        }
        Rlgl.DrawRenderBatchActive();
        LastRenderWorkMs = _work.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        Textures.EndFrame();
        _worldPainter.EndFrame();
        _fonts.EndFrame();
        _framesDrawn++;
        WaitForNextFrame();
    }

    // read at the framebuffer's own size (raylib's screen image assumes a scale the window may no longer have)
    private unsafe void SaveFrame(string path)
    {
        Rlgl.DrawRenderBatchActive();
        int w = PixelWidth, h = PixelHeight;
        var pixels = Rlgl.ReadScreenPixels(w, h);
        var img = new Raylib_cs.Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (!RaylibFiles.SavePng(img, path, out var error)) Log.Error($"The frame could not be saved to {path}: {error}");
        Raylib.MemFree(pixels);
    }

    public void Dispose()
    {
        if (_framesDrawn > 0) Log.Info($"Input was polled {InputPolls / (double)_framesDrawn:F1} times a frame over {_framesDrawn} frames");
        if (_frame.World.StillPicturesDrawn > 0) Log.Info($"Still meshes: {_frame.World.StillPicturesDrawn} pictures made, laid over {_frame.World.StillPicturesReused} times");
        if (_frame.UI.LayersRendered > 0) Log.Info($"Still panels: {_frame.UI.LayersRendered} pictures made, laid over {_frame.UI.LayersReused} times");
        DisposePasses();
        _painter.Dispose();
        _worldPainter.Dispose();
        Textures.Dispose();
        _fonts.Dispose();
        _rawButtons?.Dispose();
        Audio.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>raylib sound playback; silent when the machine has no audio device.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private bool _open;
    private readonly Dictionary<string, Sound> _sounds = new();

    public static IAudioDevice TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice { _open = true };
            Log.Info("No audio device: the app runs silently.");
        }
        catch (Exception ex)
        {
            Log.Error($"Audio device failed to open: {ex.Message}");
        }
        return new SilentAudioDevice();
    }

    public bool IsAvailable => _open;

    public object? Play(AudioClip clip, float volume)
    {
        if (!_open || clip.FilePath == null) return null;
        if (!_sounds.TryGetValue(clip.FilePath, out var sound))
        {
            sound = Load(clip);
            _sounds[clip.FilePath] = sound;
        }
        // the engine takes a clip the device could not load as missing: its length reads 0 and a step timed by it goes on
        if (sound.FrameCount == 0) throw new InvalidDataException($"raylib could not load {Path.GetFileName(clip.FilePath)}");
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        return sound;
    }

    /// <summary>Clips read from disk and handed to the device, and those that could not be.</summary>
    public int Loaded { get; private set; }
    public int Failed { get; private set; }

    private Sound Load(AudioClip clip)
    {
        var path = clip.FilePath!;
        var wave = ReadWave(path, out var problem);
        var sound = default(Sound);
        if (wave is { } w)
        {
            sound = Raylib.LoadSoundFromWave(w);
            Raylib.UnloadWave(w);
            if (sound.FrameCount == 0) problem = "the audio device did not take it";
        }
        if (problem == null)
        {
            if (Loaded++ == 0) Log.Info($"Audio: the first clip loaded ('{clip.Name}', {path})");
        }
        else
        {
            Failed++;
            Log.Error($"Clip '{clip.Name}' could not be loaded from {path} ({problem}); it stays silent");
        }
        return sound;
    }

    /// <summary>
    /// The clip's samples (to be unloaded by the caller), or null with the reason. The file is read
    /// here and raylib is handed its bytes: raylib opens files with the C library, which on Windows
    /// reads a UTF-8 path in the old code page, so a clip under a folder with Chinese characters in
    /// its name would never be found.
    /// </summary>
    internal static Wave? ReadWave(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
        var wave = Raylib.LoadWaveFromMemory(Path.GetExtension(path).ToLowerInvariant(), bytes);
        if (wave.SampleCount > 0) return wave;
        Raylib.UnloadWave(wave);
        problem = "its audio data could not be decoded";
        return null;
    }

    public void Stop(object voice)
    {
        if (_open && voice is Sound s) Raylib.StopSound(s);
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var s in _sounds.Values)
            if (s.FrameCount > 0) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }
}
