using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Ads;

/// <summary>
/// Turns the button on its object into an ad button. With advertising off it only says so in the
/// log; the button's other listeners run as usual.
/// </summary>
public class ButtonAd : Component
{
    private Button? _button;
    private Action? _listener;

    protected override void onCreate()
    {
        _button = GetComponent<Button>();
        if (_button.Exists())
        {
            _listener = OnClickAd;
            _button.onClick.AddListener(_listener);
        }
    }

    protected override void onDestroyed()
    {
        if (_button.Exists() && _listener != null)
        {
            _button.onClick.RemoveListener(_listener);
        }
    }

    public void OnClickAd() => Log.Info("[ButtonAd] 广告功能开关已关闭，跳过广告展示，按钮点击照常执行");
}
