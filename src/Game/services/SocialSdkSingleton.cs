using Glidepath.Engine;
using Orvel;

/// <summary>Starts the social SDK once per launch and reports the app's activation.</summary>
public class SocialSdkSingleton : DontDestroySingleton<SocialSdkSingleton>
{
    protected override void Start()
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
            return;
        }
        SocialSdk.Init(InitCallback, OnHideGame);
    }

    /// <summary>The SDK's init-complete callback. There is no retry.</summary>
    public void InitCallback()
    {
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else Log.Error("The social SDK failed to initialise; the game runs without app activation");
    }

    private sealed class Listeners : WorldModule
    {
        public Action<bool>? GameShownChanged;
    }

    /// <summary>Raised after the hide-game callback set the time scale, with whether the game is shown (the pause listens).</summary>
    public static event Action<bool>? GameShownChanged
    {
        add => World.Current.Module<Listeners>().GameShownChanged += value;
        remove => World.Current.Module<Listeners>().GameShownChanged -= value;
    }

    /// <summary>The SDK's hide-game callback: time stands still while the game is hidden.</summary>
    public void OnHideGame(bool isGameShown)
    {
        Time.TimeScale = isGameShown ? 1f : 0f;
        GameObject.World.FindModule<Listeners>()?.GameShownChanged?.Invoke(isGameShown);
    }
}
