using System.Text.Json;
using Wingrush.Engine;

namespace Wingrush.Game.Platform;

/// <summary>
/// The consent service's stand-in: a form is required until the user has chosen once; the form is
/// a modal dialog in <see cref="AdOverlay"/> answered with the pointer or the keys (Enter consents,
/// Esc does not), and the choice is kept in
/// consent.json in the data folder (replaced atomically). Under-age users get no form. While the
/// dialog is up the app is paused (as the platform's own form pauses it on a phone); a form asked
/// for under a full-screen ad waits for the ad to close, so two modal screens are never up at once.
/// Callbacks arrive on the main thread in the frame step; misuse (missing callbacks, a second
/// installation) throws.
/// </summary>
public sealed class TestConsentService : IConsentService, IWorldSystem, IRunsWhilePaused, IInputLayer
{
    /// <summary>Over the interface and banners, under a full-screen ad.</summary>
    public const int LayerOrder = 1000;

    public const string DefaultFileName = "consent.json";
    public const string ConsentLabel = "Consent";
    public const string DoNotConsentLabel = "Do not consent";
    public const string DialogTitle = "Your privacy";
    public const string DialogText =
        "Wingrush shows test ads. May its ad partners use data from this device to pick ads that suit you? " +
        "Either way you see the same number of ads.";

    public const int ErrorInternal = 1;
    public const int ErrorNotUpdated = 5;
    public const int ErrorSaveFailed = 7;

    /// <summary>A real consent file is a few dozen bytes.</summary>
    private const long MaxFileBytes = 64 * 1024;

    private readonly World _world;
    private readonly AdOverlay _overlay;
    private readonly List<(double Due, Action Run)> _pending = new();
    private readonly Queue<Action> _callbacks = new();
    private Action<FormError> _onDismissed;
    // The form asked for; on screen once no full-screen ad is up.
    private ConsentDialogView _dialog;
    private bool _dialogUp;

    public TestConsentOptions Options { get; }
    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;
    /// <summary>The parameters of the last information update.</summary>
    public ConsentRequestParameters LastRequest { get; private set; }
    public int UpdateCalls { get; private set; }
    /// <summary>How many times the form was shown.</summary>
    public int FormsShown { get; private set; }
    /// <summary>The kept choice: true consented, false declined, null not chosen yet.</summary>
    public bool? Choice { get; private set; }
    public string FilePath => System.IO.Path.Combine(_world.DataFolder, string.IsNullOrEmpty(Options.FileName) ? DefaultFileName : Options.FileName);

    private TestConsentService(World world, TestConsentOptions options)
    {
        _world = world;
        Options = options;
        _overlay = AdOverlay.Of(world);
    }

    public static TestConsentService Install(World world, TestConsentOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (world.TryGetService(out IConsentService existing))
            throw new InvalidOperationException($"The world already has a consent service ({existing.GetType().Name}); install the stand-in before anything asks for consent");
        var s = new TestConsentService(world, options);
        world.SetService<IConsentService>(s);
        world.SetService(s);
        return s;
    }

    public void Update(ConsentRequestParameters request, Action<FormError> consentInfoUpdateCallback)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(consentInfoUpdateCallback);
        UpdateCalls++;
        LastRequest = new ConsentRequestParameters { TagForUnderAgeOfConsent = request.TagForUnderAgeOfConsent };
        bool underAge = request.TagForUnderAgeOfConsent;
        After(Options.UpdateDelay, () =>
        {
            var error = Options.UpdateError?.Invoke();
            if (error != null)
            {
                _callbacks.Enqueue(() => consentInfoUpdateCallback(error));
                return;
            }
            Choice = ReadChoice();
            ConsentStatus = !Options.RegionNeedsConsent || underAge ? ConsentStatus.NotRequired
                : Choice.HasValue ? ConsentStatus.Obtained
                : ConsentStatus.Required;
            _callbacks.Enqueue(() => consentInfoUpdateCallback(null));
        });
    }

    public void LoadAndShowConsentFormIfRequired(Action<FormError> onConsentFormDismissed)
    {
        ArgumentNullException.ThrowIfNull(onConsentFormDismissed);
        if (ConsentStatus == ConsentStatus.Unknown)
        {
            var e = new FormError(ErrorNotUpdated, "The consent information has not been updated yet.");
            _callbacks.Enqueue(() => onConsentFormDismissed(e));
            return;
        }
        if (ConsentStatus != ConsentStatus.Required || _dialog != null)
        {
            _callbacks.Enqueue(() => onConsentFormDismissed(null));
            return;
        }
        After(Options.FormLoadDelay, () =>
        {
            var error = Options.FormError?.Invoke();
            if (error != null)
            {
                _callbacks.Enqueue(() => onConsentFormDismissed(error));
                return;
            }
            _onDismissed = onConsentFormDismissed;
            ShowDialog();
        });
    }

    public void ShowPrivacyOptionsForm(Action<FormError> onConsentFormDismissed)
    {
        ArgumentNullException.ThrowIfNull(onConsentFormDismissed);
        if (_dialog != null)
        {
            _callbacks.Enqueue(() => onConsentFormDismissed(null));
            return;
        }
        _onDismissed = onConsentFormDismissed;
        ShowDialog();
    }

    private void ShowDialog()
    {
        var panel = new CanvasRect(90, 520, 900, 880);
        _dialog = new ConsentDialogView
        {
            Bounds = panel,
            Title = DialogTitle,
            Text = DialogText,
            Buttons = new[]
            {
                new DialogButton(ConsentLabel, new CanvasRect(150, 760, 780, 130)),
                new DialogButton(DoNotConsentLabel, new CanvasRect(150, 580, 780, 130)),
            },
        };
        PutUp();
    }

    private void PutUp()
    {
        if (_dialog == null || _dialogUp || _overlay.FullScreen != null) return;
        _dialogUp = true;
        _overlay.Dialog = _dialog;
        FormsShown++;
        _world.SetPause(PauseReason.Consent, true);
    }

    private void Choose(bool consent)
    {
        _overlay.Dialog = null;
        _dialog = null;
        _dialogUp = false;
        FormError error = null;
        try
        {
            SafeFile.WriteAtomic(FilePath, stream =>
            {
                using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                w.WriteString("choice", consent ? "consent" : "do-not-consent");
                w.WriteEndObject();
            });
            Choice = consent;
            ConsentStatus = ConsentStatus.Obtained;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The choice holds for this run; the next run asks again.
            Choice = consent;
            ConsentStatus = ConsentStatus.Obtained;
            error = new FormError(ErrorSaveFailed, $"The consent choice couldn't be kept in '{FilePath}': {e.Message}");
        }
        Log.Info($"Consent: the user chose '{(consent ? ConsentLabel : DoNotConsentLabel)}'");
        // The game goes on once the choice is kept.
        _world.SetPause(PauseReason.Consent, false);
        var done = _onDismissed;
        _onDismissed = null;
        if (done != null) _callbacks.Enqueue(() => done(error));
    }

    private bool? ReadChoice()
    {
        string path = FilePath;
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.ReadAllBytes(path, MaxFileBytes));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("choice", out var c) && c.ValueKind == JsonValueKind.String)
            {
                switch (c.GetString())
                {
                    case "consent": return true;
                    case "do-not-consent": return false;
                }
            }
            throw new InvalidDataException("it holds no choice of 'consent' or 'do-not-consent'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            string aside = e is InvalidDataException or JsonException ? SafeFile.KeepAside(path) : null;
            Log.Warning($"Consent file '{path}' couldn't be read ({e.Message}){(aside != null ? $"; kept as '{aside}'" : "")}; the consent form will ask again");
            return null;
        }
    }

    public bool TicksIn(FramePhase phase) => phase == FramePhase.Input || phase == FramePhase.Timers;

    public void Tick(World world, FramePhase phase)
    {
        if (phase == FramePhase.Input)
        {
            HandleInput();
            return;
        }
        if (phase != FramePhase.Timers) return;
        PutUp();
        double now = _world.Clock.RealTime;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > now + 1e-9) continue;
            var run = _pending[i].Run;
            _pending.RemoveAt(i--);
            run();
        }
        while (_callbacks.Count > 0) _callbacks.Dequeue()();
    }

    // ---- the input layer: the dialog is modal, like the platform's own ----

    int IInputLayer.InputOrder => LayerOrder;
    bool IInputLayer.IsModal => _dialogUp;
    bool IInputLayer.HitTest(System.Numerics.Vector2 canvasPoint) => false;

    private void HandleInput()
    {
        if (!_dialogUp) return;
        var router = _world.Router;
        if (router.KeyDown(this, Key.Enter)) { Choose(true); return; }
        if (router.KeyDown(this, Key.Escape)) { Choose(false); return; }
        var pointer = router.PointerFor(this);
        if (!pointer.Pressed) return;
        foreach (var b in _dialog.Buttons)
        {
            if (!b.Bounds.Contains(pointer.Position)) continue;
            Choose(b.Label == ConsentLabel);
            return;
        }
    }

    private void After(float seconds, Action run)
    {
        double delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        _pending.Add((_world.Clock.RealTime + delay, run));
    }
}
