using System.Globalization;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>App-wide constants: the policy pages, the reference UI size and the screen-to-layout mapping, and the user ID.</summary>
public static class Define
{
    public const float UI_Width = 1920.0f;
    public const float UI_Height = 1080.0f;
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ1234567890";

    public static string[] strAgreementUrl => Mapping.AgreementUrl;
    public static float screen_width_half => Mapping.WidthHalf;
    public static float screen_height_half => Mapping.HeightHalf;
    public static float screen_width_ratio => Mapping.WidthRatio;
    public static float screen_height_ratio => Mapping.HeightRatio;

    // The current run's mapping. The policy pages are fixed at first use; the screen mapping
    // follows the window, which a desktop user can resize or make full screen at any time.
    private static ScreenMapping Mapping
    {
        get
        {
            var run = AppRun.Current ?? throw new InvalidOperationException("Define used before the engine started");
            var m = run.Screen;
            var engine = run.Engine;
            if (!m.Ready) m.Init(engine.ScreenWidth, engine.ScreenHeight, run.Config.PolicyPageBase);
            else if (engine.ScreenWidth != m.Width || engine.ScreenHeight != m.Height) m.SetScreen(engine.ScreenWidth, engine.ScreenHeight);
            return m;
        }
    }

    /// <summary>The policy pages and the screen-to-layout mapping of one run.</summary>
    internal sealed class ScreenMapping
    {
        public bool Ready { get; private set; }
        public string[] AgreementUrl { get; private set; } = [];
        public int Width { get; private set; }
        public int Height { get; private set; }
        public float WidthHalf { get; private set; }
        public float HeightHalf { get; private set; }
        public float WidthRatio { get; private set; }
        public float HeightRatio { get; private set; }

        public void Init(int screenWidth, int screenHeight, string policyBase)
        {
            SetScreen(screenWidth, screenHeight);
            var b = policyBase.EndsWith('/') ? policyBase : policyBase + "/";
            AgreementUrl = [b + "fw.html", b + "ys-literacy.html"];
            Ready = true;
        }

        public void SetScreen(int screenWidth, int screenHeight)
        {
            // a minimised window reports no size; the last real mapping is kept for it
            if (screenWidth <= 0 || screenHeight <= 0) return;
            Width = screenWidth;
            Height = screenHeight;
            WidthHalf = screenWidth / 2;
            HeightHalf = screenHeight / 2;
            WidthRatio = UI_Width / screenWidth;
            HeightRatio = UI_Height / screenHeight;
        }
    }

    /// <summary>A screen point (pixels, bottom-left origin) in the 1920 × 1080 layout (centre origin); z unchanged.</summary>
    public static Vector3 ScreenToLayout(Vector3 screen)
    {
        var m = Mapping;
        return new((screen.X - m.WidthHalf) * m.WidthRatio, (screen.Y - m.HeightHalf) * m.HeightRatio, screen.Z);
    }

    /// <summary>Local date and time "yyyyMMddHHmmss" and 8 random characters.</summary>
    public static string GetUniqueKey()
    {
        var engine = AppRun.Required.Engine;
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
        var settings = AppRun.Required.Engine.Settings;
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
