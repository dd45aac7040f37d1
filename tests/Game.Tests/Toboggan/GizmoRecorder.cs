/*
 * Stands in for the debug drawing target by appending one formatted string per call to Drawn, in
 * call order, so a test can check shapes, places, colours and sequence with one list comparison.
 */
using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Tests.Toboggan;

/// <summary>Records debug drawings as text, one line per shape.</summary>
internal sealed class GizmoRecorder : IGizmos
{
    public readonly List<string> Drawn = new();
    public void Line(Vector3 from, Vector3 to, Color color) => Drawn.Add($"line {from} {to} {color}");
    public void WireSphere(Vector3 centre, float radius, Color color) => Drawn.Add($"sphere {centre} {radius} {color}");
    public void Sphere(Vector3 centre, float radius, Color color) => Drawn.Add($"solid sphere {centre} {radius} {color}");
}
