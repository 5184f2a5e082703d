/*
 * Checks that an analytics session starts only with a key of exactly 32 hexadecimal characters, in
 * either case. A refused key must leave the key and channel unset and log one error.
 */
using Literacy.Platform;
using Literacy.Sdk;
using Literacy.Testing;

namespace Sdk.Tests;

public sealed class AnalyticsSdkTests
{
    [Theory]
    [InlineData("5a6f7276696b4c697465726163794170", true)]
    [InlineData("5A6F7276696B4C697465726163794170", true)]  // upper-case hex is the same key
    [InlineData("5a6f7276696b4c69746572616379417", false)]  // 31 characters
    [InlineData("5a6f7276696b4c697465726163794170a", false)] // 33 characters
    [InlineData("5a6f7276696b4c69746572616379417g", false)]  // not hexadecimal
    [InlineData("", false)]
    public void A_session_starts_only_with_a_32_hex_app_key(string key, bool starts)
    {
        // Declared only for the bad keys, so an error logged for a good key still fails the test.
        if (!starts) ExpectedErrors.Allow("the app key is not 32 hexadecimal characters");
        using var e = TestEngine.Create();
        var analytics = new AnalyticsSdk(e);
        Assert.Equal(starts, analytics.StartSession(key, "android_oppo"));
        Assert.Equal(starts ? 1 : 0, analytics.SessionsStarted);
        Assert.Equal(starts ? key : null, analytics.AppKey);
        Assert.Equal(starts ? "android_oppo" : null, analytics.Channel);
        // The call is recorded even when the key is refused, so Calls shows what was asked and
        // SessionsStarted what succeeded.
        Assert.Equal(["session:android_oppo"], analytics.Calls);
        Assert.Equal(starts ? 0 : 1, Log.Entries.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("Analytics:", StringComparison.Ordinal)));
    }
}
