using Literacy.Platform;

namespace Sdk.Tests;

/// <summary>A headless engine for the stand-ins to run on, as the app's would.</summary>
internal static class TestEngine
{
    public static Engine Create(int width = 1920, int height = 1080) =>
        new(new EngineOptions { Backend = new HeadlessBackend(width, height), RandomSeed = 7 });
}
