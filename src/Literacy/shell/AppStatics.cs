namespace Literacy;

/// <summary>Process-wide state of the app, cleared when a new run starts in the same process (tests).</summary>
internal static class AppStatics
{
    public static void ResetForNewRun()
    {
        Literacy_DataFactory.ResetForNewRun();
        UINotificationCenter.ResetForNewRun();
        UINetWaiting.ResetForNewRun();
        Define.ResetForNewRun();
        AD.ResetForNewRun();
        AppConfig.Current = null!;
        LoadScene.ResetForNewRun();
    }
}
