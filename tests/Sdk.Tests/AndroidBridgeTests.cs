/*
 * Follows the chain a caller takes through the Java bridge, from the player class to its activity,
 * resources and display metrics, then checks that bad lookups throw.
 */
using Literacy.Sdk;

namespace Sdk.Tests;

public sealed class AndroidBridgeTests
{
    [Fact]
    public void The_activity_answers_its_display_metrics_and_unknown_classes_are_not_found()
    {
        using var e = TestEngine.Create(1080, 2400);
        var bridge = AndroidBridge.Of(e);
        bridge.Density = 2.75f;
        var activity = new JavaClass(e, AndroidBridge.PlayerClassName).GetStatic<JavaObject>("currentActivity")!;
        var metrics = activity.Call<JavaObject>("getResources")!.Call<JavaObject>("getDisplayMetrics")!;
        Assert.Equal(2.75f, metrics.Get<float>("density"));
        Assert.Equal(2400, metrics.Get<int>("heightPixels"));
        Assert.Throws<JavaException>(() => new JavaClass(e, "no.such.Class"));
        // The method name exists but this signature, an int in and nothing out, does not match it.
        Assert.Throws<JavaException>(() => activity.GetMethodId("getResources", "(I)V"));
        Assert.Throws<ArgumentException>(() => bridge.ConvertArguments([new object()]));
        // The failed conversion must leave no argument counted as live.
        Assert.Equal(0, bridge.LiveArgumentCount);
    }
}
