using System.Globalization;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>App-wide constants: the policy pages, the reference UI size and the screen-to-layout mapping, and the user ID.</summary>
public static class Define
{
    private static bool _ready;
    private static string[] _agreementUrl = [];
    private static int _screenWidth, _screenHeight;
    private static float _screenWidthHalf, _screenHeightHalf, _screenWidthRatio, _screenHeightRatio;

    public const float UI_Width = 1920.0f;
    public const float UI_Height = 1080.0f;
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ1234567890";

    public static string[] strAgreementUrl { get { Ensure(); return _agreementUrl; } }
    public static float screen_width_half { get { Ensure(); return _screenWidthHalf; } }
    public static float screen_height_half { get { Ensure(); return _screenHeightHalf; } }
    public static float screen_width_ratio { get { Ensure(); return _screenWidthRatio; } }
    public static float screen_height_ratio { get { Ensure(); return _screenHeightRatio; } }

    // The policy pages are fixed at first use; the screen mapping follows the window, which a
    // desktop user can resize or make full screen at any time.
    private static void Ensure()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("Define used before the engine started");
        if (!_ready) Init(engine.ScreenWidth, engine.ScreenHeight, AppConfig.Current.PolicyPageBase);
        else if (engine.ScreenWidth != _screenWidth || engine.ScreenHeight != _screenHeight) SetScreen(engine.ScreenWidth, engine.ScreenHeight);
    }

    internal static void Init(int screenWidth, int screenHeight, string policyBase)
    {
        SetScreen(screenWidth, screenHeight);
        var b = policyBase.EndsWith('/') ? policyBase : policyBase + "/";
        _agreementUrl = [b + "fw.html", b + "ys-literacy.html"];
        _ready = true;
    }

    private static void SetScreen(int screenWidth, int screenHeight)
    {
        // a minimised window reports no size; the last real mapping is kept for it
        if (screenWidth <= 0 || screenHeight <= 0) return;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _screenWidthHalf = screenWidth / 2;
        _screenHeightHalf = screenHeight / 2;
        _screenWidthRatio = UI_Width / screenWidth;
        _screenHeightRatio = UI_Height / screenHeight;
    }

    internal static void ResetForNewRun() => _ready = false;

    /// <summary>A screen point (pixels, bottom-left origin) in the 1920 × 1080 layout (centre origin); z unchanged.</summary>
    public static Vector3 ScreenToLayout(Vector3 screen)
    {
        Ensure();
        return new((screen.X - _screenWidthHalf) * _screenWidthRatio, (screen.Y - _screenHeightHalf) * _screenHeightRatio, screen.Z);
    }

    /// <summary>Local date and time "yyyyMMddHHmmss" and 8 random characters.</summary>
    public static string GetUniqueKey()
    {
        var engine = Engine.Current!;
        Span<byte> bytes = stackalloc byte[8];
        Span<byte> one = stackalloc byte[1];
        for (var i = 0; i < bytes.Length; i++)
        {
            do engine.System.SecureRandomBytes(one); while (one[0] == 0); // non-zero bytes only
            bytes[i] = one[0];
        }
        var chars = new char[8];
        for (var i = 0; i < 8; i++) chars[i] = Alphabet[bytes[i] % 62];
        return engine.System.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + new string(chars);
    }

    public static string GetUserId()
    {
        var settings = Engine.Current!.Settings;
        var id = settings.GetString("userID", "");
        if (id.Length == 0)
        {
            id = GetUniqueKey();
            settings.SetString("userID", id);
        }
        Log.Info("UserId = " + id);
        return id;
    }
}
