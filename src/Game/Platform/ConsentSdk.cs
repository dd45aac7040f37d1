using System.Globalization;
using Wingrush.Engine;

namespace Wingrush.Game.Platform;

/// <summary>
/// The user-consent service as the game uses it: refresh the consent information, then show the
/// consent form when the service says the user's region needs one.
/// </summary>
public interface IConsentService
{
    ConsentStatus ConsentStatus { get; }

    /// <summary>Refreshes the consent information; the callback gets an error, or null.</summary>
    void Update(ConsentRequestParameters request, Action<FormError> consentInfoUpdateCallback);

    /// <summary>Shows the form if one is required; the callback runs on dismissal (at once when none is needed) with an error, or null.</summary>
    void LoadAndShowConsentFormIfRequired(Action<FormError> onConsentFormDismissed);

    /// <summary>Shows the form again so the user can change an earlier choice; the callback runs on dismissal.</summary>
    void ShowPrivacyOptionsForm(Action<FormError> onConsentFormDismissed);
}

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

public sealed class ConsentRequestParameters
{
    /// <summary>The user is under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent;
}

public sealed class FormError
{
    public int ErrorCode { get; }
    public string Message { get; }

    public FormError(int errorCode, string message)
    {
        ErrorCode = errorCode;
        Message = message ?? "";
    }

    public override string ToString() => $"{Message} (code {ErrorCode.ToString(CultureInfo.InvariantCulture)})";
}

/// <summary>The world's consent service, made (as the stand-in) on first use.</summary>
public static class ConsentSdk
{
    public static IConsentService Of(World world)
    {
        if (world.TryGetService(out IConsentService s)) return s;
        return TestConsentService.Install(world, new TestConsentOptions());
    }
}
