using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Desktop.Tests.Fixtures;

/// <summary>Logs the quit notification with the frame it came in, so a test can count them.</summary>
public sealed class QuitProbe : Component
{
    protected override void OnApplicationQuit() => Log.Info($"Quit notification at frame {Time.frameCount}");
}

/// <summary>Jumps between x = -3 (odd frames) and x = +3 (even frames).</summary>
public sealed class Blinker : Component
{
    public float offset = 3f;
    protected override void Update() =>
        transform.localPosition = new Vector3(Time.frameCount % 2 == 0 ? offset : -offset, 0f, 0f);
}

/// <summary>Moves its object forward (+Z) at a steady speed, as a race camera moves.</summary>
public sealed class Cruiser : Component
{
    public float speed = 60f;
    protected override void Update() => transform.position += new Vector3(0f, 0f, speed * Time.deltaTime);
}

/// <summary>Turns its mesh's vertex colours green at frame 5, in place, as a game mesh edit would.</summary>
public sealed class Recolour : Component
{
    protected override void Update()
    {
        if (Time.frameCount != 5) return;
        var mesh = GetComponent<MeshRenderer>().mesh;
        for (int i = 0; i < mesh.colors.Length; i++) mesh.colors[i] = new Color(0f, 1f, 0f);
        mesh.MarkChanged();
    }
}

/// <summary>Quits the application from game code at a frame.</summary>
public sealed class Quitter : Component
{
    public int atFrame = 10;

    protected override void Update()
    {
        if (Time.frameCount == atFrame) Application.Quit();
    }
}
