namespace Orvel;

/// <summary>
/// The game's process-wide state: the entry object's maps, the screen registry, the pools, the singletons, the
/// services and their journals. It outlives scene reloads by design; a test or a tool that runs the game afresh
/// in the same process starts from here.
/// </summary>
public static class ProcessState
{
    /// <summary>Puts every piece of process-wide game state back as it is when the process starts.</summary>
    public static void Reset()
    {
        Bootstrap.Reset();
        UIManager.Reset();
        PoolingSystem.Reset();
        SingletonInstances.ForgetAll();
        SocialSdk.Reset();
        ProductAnalytics.Reset();
        GameAnalytics.Reset();
        Vibration.Reset();
        SocialSdkSingleton.ResetListeners();
        SettingsStore.Reset();
        GameSounds.Reset();
        EventJournal.Reset();
        AnalyticsCallSingleton.Clock = TimeProvider.System;
        AnalyticsCallSingleton.SettingsLibrary = null;
        LevelLoadingSystem.LevelInstead = null;
    }
}
