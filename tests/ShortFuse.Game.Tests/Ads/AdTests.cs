/*
 * Checks the ad service, the main menu's banner hook and the ad button by what they leave behind.
 * Apart from the check of the identifiers, a test registers scenes as builders, starts one, steps
 * frames so that the components run, then reads the live objects and counts log lines.
 * AdManager.Instance outlives a scene, so the order in which scenes are loaded is part of what is
 * tested.
 */
using ShortFuse.Game.Ads;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Ads;

public sealed class AdTests : IDisposable
{
    /// <summary>
    /// Both texts are matched against the log, so a change of wording in the game has to be made
    /// here too.
    /// </summary>
    private const string Warning = "MainMenuAd: AdManager.Instance 为空，请确保场景中有 AdManager";
    private const string Shown = "MainMenuAd: 横幅广告已展示";

    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Serves as a scene builder and runs again when the scene is loaded again, so with the service
    /// included a reload makes another AdManager beside the kept one.
    /// </summary>
    private static void Menu(Scene scene, bool withService)
    {
        if (withService)
        {
            scene.CreateObject("AdManager").AddComponent<AdManager>();
        }
        scene.CreateObject("Banner").AddComponent<MainMenuAd>();
    }

    [Fact]
    public void One_ad_service_lives_across_scene_loads_the_first_one()
    {
        _game.Scene(0, s => Menu(s, withService: true)).Scene(1, _ => { });
        _game.Start(0);
        _game.Frames(1);
        var first = AdManager.Instance;

        _game.Engine.Scenes.LoadScene(1);
        _game.Frames(2);
        Assert.True(first.Exists());
        _game.Engine.Scenes.LoadScene(0);
        _game.Frames(2);

        // The reload built the menu's own AdManager again; two frames later that copy must be gone
        // and the first still be the instance.
        Assert.Same(first, Assert.Single(_game.Engine.FindAll<AdManager>()));
        Assert.Same(first, AdManager.Instance);
        Assert.Equal(0, _game.Count(Warning));
        // One for each load of the menu: the kept service satisfies the second banner as well.
        Assert.Equal(2, _game.Count(Shown));
    }

    [Theory]
    [InlineData(false, false, 1)] // no service anywhere
    [InlineData(true, false, 0)]  // one in the menu's own scene
    [InlineData(false, true, 0)]  // one kept from an earlier scene
    public void The_banner_hook_warns_only_when_no_ad_service_is_alive(bool inMenu, bool earlier, int warnings)
    {
        _game.Scene(0, s => Menu(s, inMenu)).Scene(1, s => s.CreateObject("AdManager").AddComponent<AdManager>());
        // In the last row play begins in scene 1, whose service has to survive the load of a menu
        // without one.
        _game.Start(earlier ? 1 : 0);
        _game.Frames(1);
        if (earlier)
        {
            _game.Engine.Scenes.LoadScene(0);
            _game.Frames(2);
        }

        Assert.Equal(warnings, _game.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == Warning));
        // Each row expects one of the two messages and not the other: no service gives 1 warning
        // and 0 banners, a live one gives 0 and 1.
        Assert.Equal(1 - warnings, _game.Count(Shown));
    }

    [Fact]
    public void Rewarded_ads_are_never_ready_and_no_action_is_ever_called()
    {
        _game.Scene(0, s => Menu(s, withService: true));
        _game.Start(0);
        var ads = AdManager.Instance!;
        int called = 0;

        ads.LoadRewarded();
        ads.LoadInterstitial();
        // The frames here and after the show calls give a late load or callback time to turn up.
        _game.Frames(60);
        ads.ShowRewarded(() => called++);
        ads.ShowInterstitial(() => called++);
        ads.ShowInterstitial();
        _game.Frames(60);

        Assert.False(ads.IsRewardedReady());
        Assert.Equal(0, called);
    }

    [Fact]
    public void The_ad_unit_identifiers_are_empty_unless_level_data_sets_them()
    {
        var ads = new AdManager();

        Assert.All(new[] { ads.androidBannerId, ads.androidInterId, ads.androidRewardId, ads.iosBannerId, ads.iosInterId, ads.iosRewardId }, Assert.Empty);
    }

    [Fact]
    public void An_ad_button_logs_that_ads_are_off_and_its_other_listeners_still_run()
    {
        int clicks = 0;
        _game.Scene(0, s =>
        {
            var obj = s.CreateObject("Watch");
            obj.AddComponent<Button>().onClick.AddListener(() => clicks++);
            obj.AddComponent<ButtonAd>();
            // This one has no Button beside it, and the scene must start all the same.
            s.CreateObject("Plain").AddComponent<ButtonAd>();
        });
        _game.Start(0);
        var button = _game.Engine.Find("Watch")!.GetComponent<Button>()!;

        button.onClick.Invoke();
        Assert.Equal(1, clicks);
        Assert.Equal(1, _game.Log.Entries.Count(e => e.Level == LogLevel.Info && e.Message.StartsWith("[ButtonAd] ", StringComparison.Ordinal)));

        // Removing the component must take its listener along: the next click raises clicks to 2
        // while the log count stays at 1.
        _game.Engine.Destroy(_game.Engine.Find("Watch")!.GetComponent<ButtonAd>()!);
        _game.Frames(1);
        button.onClick.Invoke();
        Assert.Equal(2, clicks);
        Assert.Equal(1, _game.Log.Entries.Count(e => e.Message.StartsWith("[ButtonAd] ", StringComparison.Ordinal)));
    }
}
