/*
 * Toggles a debug panel, and stores a typed level number for the level loader to pick up from the
 * preferences.
 */
using System.Globalization;
using Tarmelic;
using Wingrush.Engine;

namespace Wingrush.Game.Levels;

/// <summary>A debug panel that jumps to any level number.</summary>
public sealed class LevelDebugControl : Component
{
    public bool permitDebugging;
    public InputField levelInput;
    public GameObject bottomPanel;

    public void OnPanelActivateButtonPressed()
    {
        if (!permitDebugging || bottomPanel == null) return;
        bottomPanel.SetActive(!bottomPanel.activeSelf);
    }

    public void OnLevelLoadButtonPressed()
    {
        string text = levelInput?.text ?? "";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out int level))
            return;
        // Stored before loading because LoadLevel reads the number back and brings it into the
        // build's levels: a typed -3 is played as 1.
        PlayerPrefs.SetInt(Constants.CurrentLevel, level);
        LevelLoader.Instance.LoadLevel();
    }
}
