using System.Numerics;

namespace Wingrush.Engine;

/// <summary>Triangle mesh data. Hosts upload it once per <see cref="Version"/>.</summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[] colors;
    public int[] triangles = Array.Empty<int>();
    public int Version { get; private set; }

    /// <summary>Call after changing the arrays so hosts re-upload.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Clockwise winding seen from the front in this left-handed world.
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = vertices[0]; var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}

/// <summary>Surface look of a renderer.</summary>
public sealed class Material
{
    public string name = "material";
    public Color color = Color.White;
    /// <summary>Unlit surfaces ignore the light (sky, glow, flames).</summary>
    public bool unlit;
    /// <summary>Drawn after opaque surfaces, blended by alpha.</summary>
    public bool transparent;
    /// <summary>Fog does not tint this surface (sky dome, screen overlays).</summary>
    public bool ignoreFog;

    public Material() { }
    public Material(Color c, string name = "material") { color = c; this.name = name; }
    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh mesh;
    public Material material = new();
    /// <summary>Hosts skip renderers that are switched off without deactivating the object.</summary>
    public bool visible = true;
    public bool castShadow = true;
}
