using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Ui;

/// <summary>
/// Confetti over the whole screen: two cannons in the lower corners fire paper flakes up and
/// inwards; they flutter down over whatever the screen shows and fade. The flakes are made with
/// the screen and reused by every shower, so a shower allocates nothing. It runs in real time,
/// and takes no presses.
/// </summary>
public sealed class ConfettiShower : Component
{
    public const int FlakeCount = 96;
    /// <summary>Seconds from the shot to the last flake fading out.</summary>
    public const float Seconds = 3.4f;
    private const float Gravity = 1500f, Drag = 2.4f, FadeSeconds = 0.7f;

    private static readonly Color[] Palette =
    {
        Color.Hex(0xFF4D6D), Color.Hex(0xFFD23F), Color.Hex(0x3FA9F5), Color.Hex(0x5BD47A), Color.Hex(0xB06CFF), Color.Hex(0xFF8A3D),
    };

    private struct Flake
    {
        public Vector2 Position, Velocity;
        public float Turn, Spin, Flip, FlipSpeed;
        public Color Color;
    }

    private readonly Flake[] _flakes = new Flake[FlakeCount];
    private Image[] _images = Array.Empty<Image>();
    private float _age;
    private uint _seed = 0x9E3779B9u;

    /// <summary>Whether a shower is on screen.</summary>
    public bool Showering => gameObject.activeSelf && _age < Seconds;

    /// <summary>Flakes in sight now (inside the canvas and not faded out).</summary>
    public int FlakesInSight
    {
        get
        {
            if (!Showering) return 0;
            int n = 0;
            for (int i = 0; i < _flakes.Length; i++)
            {
                var p = _flakes[i].Position;
                if (p.X >= 0f && p.X <= CanvasScaling.ReferenceWidth && p.Y >= 0f && p.Y <= CanvasScaling.ReferenceHeight) n++;
            }
            return n;
        }
    }

    /// <summary>A full-screen shower under <paramref name="canvas"/>, hidden until played; made last, it draws over its siblings.</summary>
    public static ConfettiShower Build(Transform canvas)
    {
        var root = UI.CreateRect(canvas, "Confetti");
        root.SetFill();
        var shower = root.gameObject.AddComponent<ConfettiShower>();
        shower._images = new Image[FlakeCount];
        for (int i = 0; i < FlakeCount; i++)
        {
            var flake = UI.CreateImage(root.transform, "Flake", Color.White);
            flake.raycastTarget = false;
            // Anchored at the lower left: a flake's position is its canvas point.
            flake.rectTransform.SetPoint(Vector2.Zero, Vector2.Zero, i % 3 == 0 ? new Vector2(18f, 18f) : new Vector2(28f, 14f));
            shower._images[i] = flake;
        }
        root.gameObject.SetActive(false);
        return shower;
    }

    /// <summary>Fires both cannons; a shower already running starts again.</summary>
    public void Play()
    {
        _age = 0f;
        float w = CanvasScaling.ReferenceWidth;
        for (int i = 0; i < _flakes.Length; i++)
        {
            bool left = i % 2 == 0;
            // Up and inwards, 55..85 degrees from the floor.
            float angle = (55f + 30f * Next()) * MathF.PI / 180f;
            float speed = 2300f + 1500f * Next();
            ref var f = ref _flakes[i];
            f.Position = new Vector2(left ? 20f : w - 20f, 200f + 80f * Next());
            f.Velocity = new Vector2((left ? 1f : -1f) * MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
            f.Turn = MathF.Tau * Next();
            f.Spin = (Next() - 0.5f) * 14f;
            f.Flip = MathF.Tau * Next();
            f.FlipSpeed = 6f + 8f * Next();
            f.Color = Palette[i % Palette.Length];
        }
        gameObject.SetActive(true);
        Place();
        EffectNames.Started(EffectNames.Confetti);
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        _age += dt;
        if (_age >= Seconds)
        {
            gameObject.SetActive(false);
            return;
        }
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _flakes.Length; i++)
        {
            ref var f = ref _flakes[i];
            f.Velocity = new Vector2(f.Velocity.X * keep, (f.Velocity.Y - Gravity * dt) * keep);
            // Paper sways as it falls.
            f.Position += (f.Velocity + new Vector2(60f * MathF.Sin(f.Flip), 0f)) * dt;
            f.Turn += f.Spin * dt;
            f.Flip += f.FlipSpeed * dt;
        }
        Place();
    }

    private void Place()
    {
        float alpha = MathX.Clamp01((Seconds - _age) / FadeSeconds);
        for (int i = 0; i < _images.Length && i < _flakes.Length; i++)
        {
            var image = _images[i];
            if (image == null) continue;
            ref var f = ref _flakes[i];
            image.rectTransform.anchoredPosition = f.Position;
            var t = image.transform;
            t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, f.Turn);
            // Turning over shows the flake edge-on, then its other face.
            t.localScale = new Vector3(MathF.Max(0.15f, MathF.Abs(MathF.Cos(f.Flip))), 1f, 1f);
            image.color = f.Color.WithAlpha(alpha);
        }
    }

    // Its own sequence: a shower must not move the race's seeded draws.
    private float Next()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed >> 8) * (1f / 16777216f);
    }
}
