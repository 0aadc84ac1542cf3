using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Ads;

/// <summary>
/// The ad service: one for the whole run, kept across scene loads. Advertising is switched off in
/// this build, so every show and load does nothing and nothing reaches a network. The ad-unit
/// identifiers are level data and empty unless a designer fills them in.
/// </summary>
public class AdManager : Component
{
    /// <summary>The ad service of the running game; absent until the first one is created.</summary>
    public static AdManager? Instance;

    public string androidBannerId = "";
    public string androidInterId = "";
    public string androidRewardId = "";
    public string iosBannerId = "";
    public string iosInterId = "";
    public string iosRewardId = "";

    protected override void onCreate()
    {
        if (Instance.Exists())
        {
            // Entering the menu again brings a second service; the first one stays.
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        Scenes.DontDestroyOnLoad(sceneObject);
    }

    protected override void onDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public void LoadInterstitial()
    {
    }

    public void ShowInterstitial()
    {
    }

    /// <summary>Does nothing; <paramref name="onClosed"/> is never called while ads are off.</summary>
    public void ShowInterstitial(Action onClosed)
    {
    }

    public void LoadRewarded()
    {
    }

    /// <summary>Always false: no rewarded ad is ever loaded in this build.</summary>
    public bool IsRewardedReady() => false;

    /// <summary>Does nothing; <paramref name="onReward"/> is never called while ads are off.</summary>
    public void ShowRewarded(Action onReward)
    {
    }

    // The build targets one store's identifiers; the other platform's are kept for when it ships.
    private static string GetId(string android, string ios) => android;
}
