using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Platform;

namespace Wingrush.Game.Services;

/// <summary>The game-wide ad objects the boot scene creates: the ad manager, the main-thread worker and the consent step.</summary>
public static class AdsBoot
{
    /// <summary>The ad service's public sample app; the game runs on the public test units.</summary>
    public const string SampleAppId = "ca-app-pub-3940256099942544~3347511713";

    /// <summary>Above every game canvas, so the cover hides the game while an ad opens.</summary>
    public const int CoverSortingOrder = 1000;

    public static AdsManagerCustom Create()
    {
        var go = new GameObject(nameof(AdsManagerCustom));
        var ads = go.AddComponent<AdsManagerCustom>();
        ads.appId = SampleAppId;
        ads.isTestMode = true;
        ads.adPosition = AdPosition.Bottom;
        ads.adloadingImage = MakeCover(go);
        ads.NoAdavailablePanel = NoAdPanel.Build(go);

        var worker = new GameObject(nameof(VortaMainThread));
        worker.AddComponent<VortaMainThread>();
        GameObject.DontDestroyOnLoad(worker);

        var consent = new GameObject(nameof(ConsentManager));
        consent.AddComponent<ConsentManager>();
        GameObject.DontDestroyOnLoad(consent);
        return ads;
    }

    // A dark full-screen image over the game, off until a full-screen ad is asked for.
    public static GameObject MakeCover(GameObject parent)
    {
        var cover = parent.CreateChild("AdLoadingImage");
        cover.AddComponent<Canvas>().sortingOrder = CoverSortingOrder;
        var image = cover.CreateChild("Cover");
        UIRect.Of(image).SetStretch(Vector2.Zero, Vector2.One);
        image.AddComponent<Image>().color = new Color(0.05f, 0.05f, 0.08f, 1f);
        cover.SetActive(false);
        return cover;
    }
}
