using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Race;

/// <summary>
/// While the player's car is in the air, an arrow on the HUD whose tip shows where the road is:
/// on the road point a little ahead of the nearest one when that is in view, or at the screen's
/// edge, pointing towards it, when the camera has lost it. Hidden on the road, at the finish and
/// after a wreck.
/// </summary>
public sealed class LandingMarker : Component
{
    /// <summary>How far along the road past its point nearest the car the marker aims, metres.</summary>
    public const float LookAhead = 6f;
    /// <summary>Canvas pixels kept between an edge-held arrow's tip and the screen's edge.</summary>
    public const float EdgeMargin = 70f;

    public PathFollower player;
    /// <summary>The arrow; its tip is the pivot, pointing along +x before it is turned.</summary>
    public Image arrow;

    /// <summary>Where the tip stands on the canvas (origin bottom-left), when shown.</summary>
    public Vector2 TipPosition { get; private set; }
    /// <summary>Whether the road point is in view (the arrow on it) rather than held at an edge.</summary>
    public bool OnScreen { get; private set; }
    public bool Shown => arrow != null && arrow.gameObject.activeSelf;

    /// <summary>An arrow pointing right, its tip at the right-hand middle; dark rim so it reads on sky, snow and grass.</summary>
    public static readonly Sprite ArrowShape = Sprite.FromShapes("LandingArrow",
        SpriteShape.Polygon(Color.Hex(0x1E1E22), new(1f, 0.5f), new(0.45f, 1f), new(0.45f, 0.72f), new(0f, 0.72f), new(0f, 0.28f), new(0.45f, 0.28f), new(0.45f, 0f)),
        SpriteShape.Polygon(Color.Hex(0xFFB020), new(0.9f, 0.5f), new(0.52f, 0.86f), new(0.52f, 0.62f), new(0.07f, 0.62f), new(0.07f, 0.38f), new(0.52f, 0.38f), new(0.52f, 0.14f)));

    /// <summary>The marker under <paramref name="root"/> (the HUD canvas), hidden until a flight.</summary>
    public static LandingMarker Build(Transform root)
    {
        var holder = UI.CreateRect(root, "LandingMarker");
        holder.SetFill();
        var img = UI.CreateImage(holder.transform, "Arrow", Color.White, ArrowShape);
        // Anchored bottom-left, so its position is a canvas point; the pivot is the tip.
        img.rectTransform.SetPoint(Vector2.Zero, Vector2.Zero, new Vector2(150f, 110f), new Vector2(1f, 0.5f));
        img.raycastTarget = false;
        img.gameObject.SetActive(false);
        var marker = holder.gameObject.AddComponent<LandingMarker>();
        marker.arrow = img;
        return marker;
    }

    protected override void Start()
    {
        if (!player.IsAlive()) player = World.Current.Scenes.FindFirst<PathFollower>();
        if (!player.IsAlive()) Log.Warning("LandingMarker: no player's car; the marker stays hidden");
        Show(false);
    }

    // Placed after the camera rig has moved the camera for the frame, so the tip is where the road is drawn.
    protected override void OnEnable()
    {
        var world = World.Current;
        world.Service<CameraRigSystem>();
        world.Service<AfterCamera>().Add(this);
    }

    protected override void OnDisable()
    {
        if (World.Current.TryGetService<AfterCamera>(out var after)) after.Remove(this);
        Show(false);
    }

    /// <summary>Places the markers at the end of the frame, after the camera rig (registered before it).</summary>
    public sealed class AfterCamera : IWorldSystem
    {
        private readonly List<LandingMarker> _markers = new();

        internal void Add(LandingMarker m) { if (!_markers.Contains(m)) _markers.Add(m); }
        internal void Remove(LandingMarker m) => _markers.Remove(m);

        public bool TicksIn(FramePhase phase) => phase == FramePhase.EndOfFrame;

        public void Tick(World world, FramePhase phase)
        {
            if (phase != FramePhase.EndOfFrame) return;
            for (int i = 0; i < _markers.Count; i++)
            {
                var m = _markers[i];
                if (!m.isActiveAndEnabled) continue;
                // A fault here is reported by the world's own guard round each system.
                m.Aim();
            }
        }
    }

    private void Aim()
    {
        var cam = Camera.main;
        var path = player.IsAlive() ? player.trackPath?.path : null;
        bool flying = path != null && cam != null && !player.onPath && !player.isfinish && player.enabled;
        if (!flying) { Show(false); return; }
        var body = player.Car != null ? player.Car.transform.position : player.transform.position;
        var target = RoadAhead(path, body, player.endOfPathInstruction);
        OnScreen = Place(cam, target, out var tip, out float angle);
        TipPosition = tip;
        var rect = arrow.rectTransform;
        rect.anchoredPosition = tip;
        arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        Show(true);
    }

    private void Show(bool on)
    {
        if (arrow != null && arrow.gameObject.activeSelf != on) arrow.gameObject.SetActive(on);
    }

    /// <summary>The road point <see cref="LookAhead"/> past the one nearest <paramref name="position"/>.</summary>
    public static Vector3 RoadAhead(VertexPath path, Vector3 position, EndOfPathInstruction end)
    {
        float d = path.GetClosestDistanceAlongPath(position) + LookAhead;
        if (!path.IsClosed) d = MathF.Min(d, path.Length);
        return path.GetPointAtDistance(d, end);
    }

    /// <summary>
    /// Where the arrow's tip goes for a world point, in canvas pixels (bottom-left origin), and the
    /// arrow's turn (radians, counter-clockwise from +x). A point in view gets the tip on it, the
    /// arrow pointing down at it; one out of view or behind the camera gets the tip on the edge
    /// inset by <see cref="EdgeMargin"/>, on the line from the centre towards the point, pointing out.
    /// True when the point is in view.
    /// </summary>
    public static bool Place(Camera cam, Vector3 world, out Vector2 tip, out float angle)
    {
        const float w = CanvasScaling.ReferenceWidth, h = CanvasScaling.ReferenceHeight;
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        Vector2 dir;
        // Projected as if the window were the canvas: the race window has the canvas's shape.
        if (CameraProjection.WorldToWindow(cam, (int)w, (int)h, world) is Vector3 p)
        {
            var c = new Vector2(p.X, h - p.Y);
            if (c.X >= EdgeMargin && c.X <= w - EdgeMargin && c.Y >= EdgeMargin && c.Y <= h - EdgeMargin)
            {
                tip = c;
                angle = -MathF.PI * 0.5f;
                return true;
            }
            dir = c - centre;
        }
        else
        {
            // Behind the camera: the side it lies to, without the flip a division by a negative depth gives.
            var rel = Vector3.Transform(world - cam.transform.position, Quaternion.Inverse(cam.transform.rotation));
            dir = new Vector2(rel.X, rel.Y);
            // Straight behind: the road is below and back; say "down".
            if (dir.LengthSquared() < 1e-8f) dir = -Vector2.UnitY;
        }
        if (!(dir.LengthSquared() > 1e-8f) || !float.IsFinite(dir.X) || !float.IsFinite(dir.Y)) dir = -Vector2.UnitY;
        float hx = centre.X - EdgeMargin, hy = centre.Y - EdgeMargin;
        float t = MathF.Min(dir.X != 0f ? hx / MathF.Abs(dir.X) : float.PositiveInfinity,
            dir.Y != 0f ? hy / MathF.Abs(dir.Y) : float.PositiveInfinity);
        tip = centre + dir * t;
        angle = MathF.Atan2(dir.Y, dir.X);
        return false;
    }
}
