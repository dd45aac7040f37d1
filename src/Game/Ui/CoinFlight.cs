using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;

namespace Wingrush.Game.Ui;

/// <summary>
/// Coins earned fly to the balance counter: a handful of coins burst from where they were won,
/// then swoop one after another into the counter, whose label counts up as they land. The coins
/// are made with the screen and reused; the flight runs in real time and takes no presses.
/// </summary>
public sealed class CoinFlight : Component
{
    public const int CoinCount = 10;
    /// <summary>Seconds each coin takes to reach the counter, and between one coin's start and the next.</summary>
    public const float FlightSeconds = 0.55f, Stagger = 0.04f;
    /// <summary>Seconds from the start to the last coin's arrival.</summary>
    public const float Seconds = FlightSeconds + Stagger * (CoinCount - 1);
    private const float CoinSize = 72f;

    /// <summary>What the coins fly into (the balance label or its pill).</summary>
    public UIRect target;

    private readonly Vector2[] _start = new Vector2[CoinCount], _bend = new Vector2[CoinCount];
    private Image[] _coins = Array.Empty<Image>();
    private Vector2 _end;
    private float _age;

    /// <summary>Whether coins are in the air.</summary>
    public bool Flying => gameObject.activeSelf && _age < Seconds;

    /// <summary>Coins shown now.</summary>
    public int CoinsShown
    {
        get
        {
            int n = 0;
            if (!gameObject.activeInHierarchy) return 0;
            foreach (var c in _coins) if (c != null && c.gameObject.activeSelf) n++;
            return n;
        }
    }

    /// <summary>A full-screen layer of coins under <paramref name="canvas"/> flying to <paramref name="into"/>; made last, it draws over its siblings.</summary>
    public static CoinFlight Build(Transform canvas, UIRect into, Sprite coin)
    {
        var root = UI.CreateRect(canvas, "CoinFlight");
        root.SetFill();
        var flight = root.gameObject.AddComponent<CoinFlight>();
        flight.target = into;
        flight._coins = new Image[CoinCount];
        for (int i = 0; i < CoinCount; i++)
        {
            var c = UI.CreateImage(root.transform, "Coin", Color.White, coin);
            c.raycastTarget = false;
            c.rectTransform.SetPoint(Vector2.Zero, Vector2.Zero, new Vector2(CoinSize, CoinSize));
            c.gameObject.SetActive(false);
            flight._coins[i] = c;
        }
        root.gameObject.SetActive(false);
        return flight;
    }

    /// <summary>Sends the coins from <paramref name="from"/> (a canvas point) to the target; a flight under way starts again.</summary>
    public void Fly(Vector2 from)
    {
        _end = target.IsAlive() ? target.worldRect.center : new Vector2(CanvasScaling.ReferenceWidth / 2f, CanvasScaling.ReferenceHeight);
        for (int i = 0; i < CoinCount; i++)
        {
            // Spread round the start on a ring, and each curves out to its own side on the way.
            float a = MathF.Tau * i / CoinCount;
            _start[i] = from + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 90f;
            var mid = (_start[i] + _end) * 0.5f;
            var across = Vector2.Normalize(new Vector2(-(_end.Y - _start[i].Y), _end.X - _start[i].X) + new Vector2(1e-3f, 0f));
            _bend[i] = mid + across * ((i % 2 == 0 ? 1f : -1f) * (120f + 14f * i));
        }
        _age = 0f;
        gameObject.SetActive(true);
        Place();
        EffectNames.Started(EffectNames.CoinFly);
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
        Place();
    }

    private void Place()
    {
        for (int i = 0; i < _coins.Length; i++)
        {
            var c = _coins[i];
            if (c == null) continue;
            float t = (_age - i * Stagger) / FlightSeconds;
            bool shown = t >= 0f && t < 1f;
            if (c.gameObject.activeSelf != shown) c.gameObject.SetActive(shown);
            if (!shown) continue;
            // Slow off the mark, fast into the counter.
            float k = t * t;
            float u = 1f - k;
            c.rectTransform.anchoredPosition = u * u * _start[i] + 2f * u * k * _bend[i] + k * k * _end;
            float s = 1f - 0.45f * k;
            c.transform.localScale = new Vector3(s, s, 1f);
        }
    }
}
