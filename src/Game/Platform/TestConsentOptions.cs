namespace Wingrush.Game.Platform;

/// <summary>The stand-in consent service's behaviour; tests set these to inject failures.</summary>
public sealed class TestConsentOptions
{
    /// <summary>Real seconds from a consent information update to its completion.</summary>
    public float UpdateDelay = 0.3f;

    /// <summary>Real seconds to load the form before it shows.</summary>
    public float FormLoadDelay = 0.2f;

    /// <summary>Whether the user's region asks for consent at all; if not, no form is ever required.</summary>
    public bool RegionNeedsConsent = true;

    /// <summary>Makes the information update fail with this error when it returns one.</summary>
    public Func<FormError> UpdateError;

    /// <summary>Makes loading the form fail with this error when it returns one.</summary>
    public Func<FormError> FormError;

    /// <summary>Where the choice is kept, in the data folder.</summary>
    public string FileName = TestConsentService.DefaultFileName;
}
