using System.Text.Json;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Settings supplied with the build (Resources/appsettings.json): page addresses and SDK account
/// identifiers live here, not in code.
/// </summary>
public sealed class AppConfig
{
    public string AppName { get; init; } = "Zorvik";
    public string PolicyPageBase { get; init; } = "https://zorvik.example/policy/";
    public Dictionary<string, string> Values { get; init; } = new();

    /// <summary>The current run's settings (read on first use; a test may put its own before the run uses them).</summary>
    public static AppConfig Current
    {
        get => AppRun.Required.Config;
        set => AppRun.Required.Config = value;
    }

    /// <summary>The ad account: app ID (7 digits) and the slot IDs (9 digits) of banner, rewarded video and splash.</summary>
    public string AdAppId => Get("adAppId");
    public string AdBannerSlotId => Get("adBannerSlotId");
    public string AdRewardSlotId => Get("adRewardSlotId");
    public string AdSplashSlotId => Get("adSplashSlotId");

    public string Get(string key, string fallback = "") => Values.TryGetValue(key, out var v) ? v : fallback;

    public static AppConfig Load(ResourceStore? resources)
    {
        var text = resources?.LoadText("appsettings");
        if (text == null) return new AppConfig();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"appsettings.json holds {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of settings; using built-in defaults");
                return new AppConfig();
            }
            var values = new Dictionary<string, string>();
            // Only string values are kept, so an ID must be quoted in the JSON: "adAppId": 1234567
            // would be skipped and AdAppId would return an empty string. A repeated name keeps its
            // last value.
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
            return new AppConfig
            {
                AppName = values.GetValueOrDefault("appName", "Zorvik"),
                PolicyPageBase = values.GetValueOrDefault("policyPageBase", "https://zorvik.example/policy/"),
                Values = values,
            };
        }
        catch (JsonException ex)
        {
            Log.Error($"appsettings.json is not valid JSON ({ex.Message}); using built-in defaults");
            return new AppConfig();
        }
    }
}
