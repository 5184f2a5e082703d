using System.Diagnostics;
using System.Security.Cryptography;

namespace Literacy.Platform;

/// <summary>System services: quit, open a URL, screen size, random numbers, the local clock.</summary>
public sealed class AppSystem
{
    private readonly Engine _engine;
    private Func<DateTime> _clock;
    private Random _random;

    internal AppSystem(Engine engine, Func<DateTime> clock, int? seed)
    {
        _engine = engine;
        _clock = clock;
        _random = seed is int s ? new Random(s) : new Random();
    }

    public DateTime Now => _clock();

    public void SetClock(Func<DateTime> clock) => _clock = clock;

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, max) (max excluded), as game engines' integer ranges.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max] (both ends included).</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public void SecureRandomBytes(Span<byte> into) => RandomNumberGenerator.Fill(into);

    public int ScreenWidth => _engine.ScreenWidth;
    public int ScreenHeight => _engine.ScreenHeight;

    /// <summary>URLs opened (all of them, headless or not); tests read it.</summary>
    public List<string> OpenedUrls { get; } = new();

    public void Quit()
    {
        Log.Info("Quit requested");
        _engine.QuitRequested = true;
    }

    /// <summary>Opens a web page in the user's browser. Only http and https addresses are opened.</summary>
    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"Not opening '{url}': only web addresses are opened.");
            return false;
        }
        if (_engine.IsHeadless)
        {
            Log.Info($"OpenURL {uri.AbsoluteUri} (headless: not opened)");
            return true;
        }
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
