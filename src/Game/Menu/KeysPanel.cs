using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Progress;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Menu;

/// <summary>
/// The keys panel, opened from the settings: each action with the key and gamepad button that hold
/// it. Choosing one waits for the next key or button, which takes the action over (an action that
/// had it gets the old one); Esc, or the button that goes back, cancels the wait. DEFAULTS puts
/// every action back. Each change is saved with the settings at once.
/// </summary>
public sealed class KeysPanel : Component, IInputLayer
{
    public GameObject settingsPanel;
    public Button[] rows;
    public Text[] rowTexts;
    public Button defaultsButton, doneButton, openButton;
    public Text hint;

    /// <summary>The action whose key the panel waits for, or <see cref="Key.None"/>.</summary>
    public Key Waiting { get; private set; }
    private long _waitingSince;

    private const string Idle = "Choose an action, then press its new key or gamepad button.";

    /// <summary>Builds the panel (hidden) under <paramref name="root"/> and its KEYS button in the settings card's top-right corner.</summary>
    public static KeysPanel Add(Transform root, Transform settingsCard, GameObject settingsPanel)
    {
        var size = new Vector2(980f, 1740f);
        var (backdrop, card) = PanelKit.Dialog(root, "Keys_Panel", "KEYS", size);
        var panel = backdrop.AddComponent<KeysPanel>();
        panel.settingsPanel = settingsPanel;

        int n = ControlKeys.Actions.Length;
        panel.rows = new Button[n];
        panel.rowTexts = new Text[n];
        float y = size.Y / 2f - 230f;
        for (int i = 0; i < n; i++, y -= 112f)
        {
            var (action, name) = ControlKeys.Actions[i];
            PanelKit.Label(card, action + "Label", name, 44, UiArt.Ink, new Vector2(-250f, y), new Vector2(420f, 96f), alignment: TextAnchor.MiddleLeft);
            int row = i;
            var b = UI.CreateButton(card, action + "Key", "", new Color(0.92f, 0.93f, 0.95f), () => panel.Wait(row), 38, UiArt.Ink, UiArt.PillShape);
            UIRect.Of(b.gameObject).SetPoint(new Vector2(0.5f, 0.5f), new Vector2(200f, y), new Vector2(520f, 96f));
            panel.rows[i] = b;
            panel.rowTexts[i] = b.GetComponentInChildren<Text>();
        }
        panel.hint = PanelKit.Label(card, "Hint", Idle, 36, UiArt.Muted, new Vector2(0f, y - 10f), new Vector2(size.X - 80f, 90f));
        panel.defaultsButton = PanelKit.Secondary(card, "DefaultsButton", "DEFAULTS", panel.Defaults, new Vector2(-225f, -size.Y / 2f + 120f), 420f);
        panel.doneButton = PanelKit.Primary(card, "DoneButton", "DONE", panel.Close, new Vector2(225f, -size.Y / 2f + 120f), 420f);
        FocusScope.Add(backdrop, panel.rows[0], panel.Close);
        backdrop.SetActive(false);

        panel.openButton = PanelKit.PillButton(settingsCard, "KeysButton", "KEYS", panel.Open, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(200f, 96f), 40);
        panel.openButton.GetComponent<Image>().color = UiArt.Accent; // a shaded pill is for over the race; on the white card, the accent
        return panel;
    }

    private static KeyBindings Bindings => World.Current.Input.Bindings;

    public void Open()
    {
        if (settingsPanel != null) settingsPanel.SetActive(false);
        gameObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        Waiting = Key.None;
        gameObject.SetActive(false);
        if (settingsPanel != null) settingsPanel.SetActive(true);
    }

    public void Defaults()
    {
        Waiting = Key.None;
        ControlKeys.Defaults(Bindings);
        Log.Info("Keys: every action is back at its default key and button");
        Refresh();
    }

    /// <summary>Waits for the next key or gamepad button for the action of row <paramref name="row"/>.</summary>
    public void Wait(int row)
    {
        Waiting = ControlKeys.Actions[row].Action;
        // The press that chose the row (Enter, a pad's A) is not the new key.
        _waitingSince = Time.frameCount;
        Refresh();
    }

    protected override void OnEnable() => World.Current.Router.AddLayer(this);
    protected override void OnDisable() { Waiting = Key.None; World.Current?.Router.RemoveLayer(this); }

    protected override void Update()
    {
        if (Waiting == Key.None || Time.frameCount <= _waitingSince) return;
        var input = World.Current.Input;
        var bindings = input.Bindings;
        var key = input.KeyPressedThisFrame;
        var button = input.ButtonPressedThisFrame;
        bool backButton = button is { } pressed && bindings.TryButtonOf(Key.Escape, out var back) && back == pressed;
        if (key == Key.Escape || backButton) { Waiting = Key.None; Refresh(); return; }
        if (key != Key.None)
        {
            if (ControlKeys.Bind(bindings, Waiting, key))
            {
                Log.Info($"Keys: {Name(Waiting)} is now on {ControlKeys.KeyName(key)}");
                Waiting = Key.None;
                Refresh();
            }
            else hint.text = $"{ControlKeys.KeyName(key)} keeps its own job; press another key.";
            return;
        }
        if (button is { } b)
        {
            ControlKeys.BindButton(bindings, Waiting, b);
            Log.Info($"Keys: {Name(Waiting)} is now on {ControlKeys.ButtonName(b)}");
            Waiting = Key.None;
            Refresh();
        }
    }

    private static string Name(Key action)
    {
        foreach (var (a, name) in ControlKeys.Actions) if (a == action) return name;
        return action.ToString();
    }

    public void Refresh()
    {
        var bindings = Bindings;
        for (int i = 0; i < rows.Length; i++)
        {
            var a = ControlKeys.Actions[i].Action;
            rowTexts[i].text = a == Waiting ? "press a key..." : ControlKeys.Describe(bindings, a);
        }
        hint.text = Waiting == Key.None ? Idle : $"Press the new key for {Name(Waiting)}. Esc cancels.";
    }

    // While it waits, the panel takes every key, so the new key moves no focus and steers nothing.
    int IInputLayer.InputOrder => EventSystem.LayerOrder + 1;
    bool IInputLayer.IsModal => false;
    bool IInputLayer.HitTest(Vector2 canvasPoint) => false;
    bool IInputLayer.CapturesKeys => Waiting != Key.None;
}
