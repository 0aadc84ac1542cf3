using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Ads;

/// <summary>Asks the ad service for the main-menu banner, and hides it when the menu is left.</summary>
public class MainMenuAd : Component
{
    protected override void onBegin()
    {
        // Every onCreate of a scene runs before its onBegin, so a service in this scene is found.
        var ads = AdManager.Instance;
        if (ads.Exists())
        {
            ads.ShowBanner();
            Log.Info("MainMenuAd: 横幅广告已展示");
        }
        else
        {
            Log.Warning("MainMenuAd: AdManager.Instance 为空，请确保场景中有 AdManager");
        }
    }

    protected override void onDestroyed()
    {
        var ads = AdManager.Instance;
        if (ads.Exists())
        {
            ads.HideBanner();
        }
    }
}
