using System.Globalization;

namespace Literacy.Sdk;

/// <summary>A load error the SDK reports: code and message.</summary>
public sealed record AdError(int Code, string Message)
{
    public static readonly AdError NoFill = new(20001, "no ad is available right now");
    public static readonly AdError BadSlot = new(40004, "the slot ID is not a 9-digit number");
    public static readonly AdError NotStarted = new(40000, "the ad SDK has not started");
    public static readonly AdError Timeout = new(23, "the splash did not load within its timeout");
    public static readonly AdError RenderFailed = new(107, "the splash could not be rendered");
}

/// <summary>One house ad: a short title and a line under it.</summary>
public sealed record HouseAd(string Title, string Line, string Icon = "★");

/// <summary>
/// The SDK's account and behaviour. Everything that can go wrong with a real ad network can be made
/// to happen here, for tests and for anyone who wants ads to fail fast. Read at each operation, so
/// a change applies to the next load.
/// </summary>
public sealed class AdSdkConfig
{
    /// <summary>The ad account's app ID (a 7-digit number) and the app name shown in ads.</summary>
    public string AppId { get; set; } = "";
    public string AppName { get; set; } = "";

    /// <summary>The start reports failure (it also fails on its own for an app ID that is not 7 digits).</summary>
    public bool StartFails { get; set; }
    /// <summary>How long the start takes on the SDK's own thread, in milliseconds.</summary>
    public int StartMillis { get; set; } = 200;

    /// <summary>Simulated network time of a banner or video load, in seconds.</summary>
    public float LoadSeconds { get; set; } = 0.8f;
    public AdError? BannerError { get; set; }
    public AdError? RewardError { get; set; }
    /// <summary>The video is watched to the end but its reward is reported as not valid.</summary>
    public bool RewardInvalid { get; set; }
    /// <summary>The rewarded video is a download ad (its end card offers the download).</summary>
    public bool RewardIsDownload { get; set; }
    /// <summary>Length of the rewarded clip in seconds.</summary>
    public float VideoSeconds { get; set; } = 8f;

    public float SplashLoadSeconds { get; set; } = 0.6f;
    public AdError? SplashError { get; set; }
    public bool SplashRenderFails { get; set; }
    /// <summary>The splash's interaction type; 4 marks a download ad.</summary>
    public int SplashInteractionType { get; set; } = 2;
    /// <summary>How long the splash stays before it closes by itself, in seconds.</summary>
    public float SplashSeconds { get; set; } = 5f;

    public bool DownloadFails { get; set; }
    public float DownloadSeconds { get; set; } = 2f;

    /// <summary>What the house ads say; the banner rotates through them, the clip and the splash show the first.</summary>
    public List<HouseAd> HouseAds { get; set; } = [new("Your app here", "A friendly ad, made on this machine")];
    /// <summary>Short words that float up in the rewarded clip.</summary>
    public List<string> ClipWords { get; set; } = ["A", "B", "C"];

    /// <summary>
    /// Applies behaviour settings from text values ("adSdk.start": "fail"; "adSdk.banner": "error";
    /// "adSdk.reward": "valid" | "invalid" | "error" | "download"; "adSdk.splash": "ok" | "loadFail" |
    /// "renderFail" | "timeout" | "download"; "adSdk.loadSeconds", "adSdk.videoSeconds",
    /// "adSdk.splashSeconds", "adSdk.startMillis": numbers). Unknown values are logged and ignored.
    /// </summary>
    public void Apply(IReadOnlyDictionary<string, string> values)
    {
        foreach (var (key, raw) in values)
        {
            if (!key.StartsWith("adSdk.", StringComparison.Ordinal)) continue;
            var v = raw.Trim();
            var ok = key switch
            {
                "adSdk.start" => Choice(v, ("ok", () => StartFails = false), ("fail", () => StartFails = true)),
                "adSdk.banner" => Choice(v, ("ok", () => BannerError = null), ("error", () => BannerError = AdError.NoFill)),
                "adSdk.reward" => Choice(v,
                    ("valid", () => { RewardError = null; RewardInvalid = false; }),
                    ("invalid", () => { RewardError = null; RewardInvalid = true; }),
                    ("error", () => RewardError = AdError.NoFill),
                    ("download", () => RewardIsDownload = true)),
                "adSdk.splash" => Choice(v,
                    ("ok", () => { SplashError = null; SplashRenderFails = false; }),
                    ("loadFail", () => SplashError = AdError.NoFill),
                    ("renderFail", () => SplashRenderFails = true),
                    ("timeout", () => SplashLoadSeconds = 10f),
                    ("download", () => SplashInteractionType = 4)),
                "adSdk.loadSeconds" => Number(v, 0, 60, x => LoadSeconds = x),
                "adSdk.videoSeconds" => Number(v, 1, 120, x => VideoSeconds = x),
                "adSdk.splashSeconds" => Number(v, 1, 30, x => SplashSeconds = x),
                "adSdk.startMillis" => Number(v, 0, 10000, x => StartMillis = (int)x),
                _ => false,
            };
            if (!ok) Log.Error($"Ad SDK setting {key} = '{raw}' is not understood; ignored");
        }
    }

    private static bool Choice(string v, params (string Name, Action Set)[] options)
    {
        foreach (var (name, set) in options)
            if (string.Equals(name, v, StringComparison.OrdinalIgnoreCase)) { set(); return true; }
        return false;
    }

    private static bool Number(string v, float min, float max, Action<float> set)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || x < min || x > max) return false;
        set(x);
        return true;
    }
}
