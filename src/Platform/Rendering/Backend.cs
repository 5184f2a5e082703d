namespace Literacy.Platform;

/// <summary>
/// What the engine needs from the machine: the viewport size, input, drawing and sound.
/// The windowed backend uses raylib; the headless one draws and plays nothing.
/// </summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }
    /// <summary>Size of the game viewport (the letterboxed 16:9 area) in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool CloseRequested { get; }
    IAudioDevice Audio { get; }
    void PollInput(InputState input, float dt);
    void Render(Engine engine);
}

/// <summary>Runs the app with no window: a fixed screen size, injected input, no drawing, no sound.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool IsHeadless => true;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool CloseRequested => false;
    /// <summary>Silent; a test may put a device of its own.</summary>
    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();
    public int RenderCount { get; private set; }

    public void PollInput(InputState input, float dt) => input.ApplyInjected();

    public void Render(Engine engine) => RenderCount++;

    public void Dispose() { }
}
