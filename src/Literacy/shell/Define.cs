using System.Globalization;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>App-wide constants: the policy pages, the reference UI size and the screen-to-layout mapping, and the user ID.</summary>
public static class Define
{
    private static bool _ready;
    private static string[] _agreementUrl = [];
    private static float _screenWidthHalf, _screenHeightHalf, _screenWidthRatio, _screenHeightRatio;

    public const float UI_Width = 1920.0f;
    public const float UI_Height = 1080.0f;
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ1234567890";

    public static string[] strAgreementUrl { get { Ensure(); return _agreementUrl; } }
    public static float screen_width_half { get { Ensure(); return _screenWidthHalf; } }
    public static float screen_height_half { get { Ensure(); return _screenHeightHalf; } }
    public static float screen_width_ratio { get { Ensure(); return _screenWidthRatio; } }
    public static float screen_height_ratio { get { Ensure(); return _screenHeightRatio; } }

    // Fixed the first time any value is used, from the screen size at that moment.
    private static void Ensure()
    {
        if (_ready) return;
        var engine = Engine.Current ?? throw new InvalidOperationException("Define used before the engine started");
        Init(engine.ScreenWidth, engine.ScreenHeight, AppConfig.Current.PolicyPageBase);
    }

    internal static void Init(int screenWidth, int screenHeight, string policyBase)
    {
        _screenWidthHalf = screenWidth / 2;
        _screenHeightHalf = screenHeight / 2;
        _screenWidthRatio = UI_Width / screenWidth;
        _screenHeightRatio = UI_Height / screenHeight;
        var b = policyBase.EndsWith('/') ? policyBase : policyBase + "/";
        _agreementUrl = [b + "fw.html", b + "ys-literacy.html"];
        _ready = true;
    }

    internal static void ResetForNewRun() => _ready = false;

    /// <summary>A screen point (pixels, bottom-left origin) in the 1920 × 1080 layout (centre origin); z unchanged.</summary>
    public static Vector3 ScreenToLayout(Vector3 screen) =>
        new((screen.X - screen_width_half) * screen_width_ratio, (screen.Y - screen_height_half) * screen_height_ratio, screen.Z);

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
