using Wingrush.Engine;

namespace Wingrush.Game.Services;

/// <summary>On a panel that carries the medium-rectangle banner: the banner shows while the panel does.</summary>
public sealed class NativeBannerAdSCript : Component
{
    protected override void OnEnable()
    {
        var ads = AdsManagerCustom.Live;
        if (!ads.IsAlive())
        {
            Log.Warning($"'{gameObject.name}' carries the rectangle banner but there is no ad manager; no banner is shown");
            return;
        }
        ads.ShowRectBanner();
        ads.isMRectActive = true;
    }

    protected override void OnDisable()
    {
        var ads = AdsManagerCustom.Live;
        if (!ads.IsAlive()) return;
        ads.HideRectBanner();
        ads.isMRectActive = false;
    }
}
