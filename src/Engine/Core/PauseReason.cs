namespace Wingrush.Engine;

/// <summary>
/// Why the game stands still. The application is paused (only screens that run while paused go
/// on, and components hear one pause and one resume) while any of the window, ad or dialog reasons holds;
/// the player's pause is the game's time scale at 0 (game time stands still, the interface and
/// real-time calls run). The game runs only when no reason holds.
/// </summary>
[Flags]
public enum PauseReason
{
    None = 0,
    /// <summary>The window is minimised (the app is in the background).</summary>
    Minimized = 1,
    /// <summary>The window lost the focus after having had it.</summary>
    Unfocused = 2,
    /// <summary>A full-screen ad covers the app.</summary>
    FullScreenAd = 4,
    /// <summary>The player paused the race: time scale 0.</summary>
    Player = 8,
    /// <summary>The platform's consent dialog is up: the game waits for the answer.</summary>
    Consent = 16,

    /// <summary>The reasons that pause the application itself.</summary>
    Application = Minimized | Unfocused | FullScreenAd | Consent,
}
