/// <summary>Clears the platform services' static state, so that a new game run in the same process starts clean.</summary>
public static class PlatformStatics
{
    public static void Reset()
    {
        SDKSupervisorDemo.ResetStatics();
        ADS.ResetStatics();
        GameEvent.ResetStatics();
        GameFunctionController.ResetStatics();
        NativeSide.Reset();
        Analytics.Reset();
        GameSettings.Reset();
        DiagnosticsInstaller.ResetStatics();
    }
}
