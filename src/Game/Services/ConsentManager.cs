using Wingrush.Engine;
using Wingrush.Game.Platform;

namespace Wingrush.Game.Services;

/// <summary>
/// The consent step for personalised ads, once at start: refresh the consent information and let
/// the service show its form when one is required. Failures are logged; the game and its ads go on.
/// </summary>
public sealed class ConsentManager : Component
{
    private World _world;

    protected override void Awake() => _world = World.Current;

    protected override void Start()
    {
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        ConsentSdk.Of(_world).Update(request, OnConsentInfoUpdated);
    }

    /// <summary>Lets the player change the choice from the settings: the form is shown again.</summary>
    public static void AskAgain()
    {
        var world = World.Current;
        if (world == null) return;
        ConsentSdk.Of(world).ShowPrivacyOptionsForm(formError =>
        {
            if (formError != null) Log.Error($"Consent form error: {formError}");
        });
    }

    private void OnConsentInfoUpdated(FormError consentError)
    {
        if (consentError != null)
        {
            Log.Error($"Consent information couldn't be updated: {consentError}");
            return;
        }
        ConsentSdk.Of(_world).LoadAndShowConsentFormIfRequired(formError =>
        {
            if (formError != null) Log.Error($"Consent form error: {formError}");
        });
    }
}
