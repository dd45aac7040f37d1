/*
 * Bundles a headless host with one canvas and short ways to place elements and play pointer
 * gestures. Elements directly on the canvas are positioned from its lower left corner, the same
 * pixels the gestures use, so a test can tap a button at the centre it gave. Press, Move and
 * Release each run one frame, so their effects can be checked straight after the call.
 */
using System.Numerics;

namespace Wingrush.Engine.Tests;

/// <summary>A headless world with one canvas, and pointer gestures in canvas pixels.</summary>
internal sealed class UiTestWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// canvas is created in it.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;

    public UiTestWorld(int sortingOrder = 0)
    {
        Canvas = UI.CreateCanvas("Canvas", sortingOrder);
    }

    public World World => Host.World;
    public EventSystem Events => World.Service<EventSystem>();

    /// <summary>A plain image pinned at a centre point with a size.</summary>
    public Image Box(string name, float cx, float cy, float w, float h, Transform parent = null)
    {
        var img = UI.CreateImage(parent ?? Canvas.transform, name, Color.White);
        // The zero anchor is the parent's lower left corner. With a parent given, cx and cy count
        // from that corner, not from the canvas.
        img.rectTransform.SetPoint(Vector2.Zero, new Vector2(cx, cy), new Vector2(w, h), new Vector2(0.5f, 0.5f));
        return img;
    }

    public Button ButtonAt(string name, float cx, float cy, float w, float h, List<string> log, Transform parent = null)
    {
        // The button's name is also its label and the entry that a click adds to the log.
        var b = UI.CreateButton(parent ?? Canvas.transform, name, name, Color.White, () => log.Add(name));
        b.GetComponent<UIRect>().SetPoint(Vector2.Zero, new Vector2(cx, cy), new Vector2(w, h));
        return b;
    }

    public void Press(float x, float y) { Host.Input.PointerPress(x, y); Host.Step(); }
    public void Move(float x, float y) { Host.Input.PointerMove(x, y); Host.Step(); }
    public void Release(float x, float y) { Host.Input.PointerRelease(x, y); Host.Step(); }
    /// <summary>
    /// Takes two frames, one with the pointer down and one for its release.
    /// </summary>
    public void Tap(float x, float y) { Press(x, y); Release(x, y); }

    public void Dispose() => Host.Dispose();
}
