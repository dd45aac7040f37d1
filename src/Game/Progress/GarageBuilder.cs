using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Models;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Progress;

/// <summary>
/// Lays the garage into a scene: the turntable with the twelve car models (each with its rims)
/// and their selection effects at a stage position, and the garage panel under a canvas with
/// its three tabs: cars (name, four stat bars, a button and price tag per car), wheels (a button
/// and price tag per set) and upgrades (four stats through four levels), plus the
/// not-enough-coins panels. The garage scene uses it; the menu can host the same garage as its
/// garage panel. Call inside a scene build.
/// </summary>
public static class GarageBuilder
{
    public sealed class Parts
    {
        public GameObject Panel;
        public Garage_Manager Shop;
        public WheelSelection Wheels;
        public CustomizationUpgrade Upgrades;
        public GarageTurntable Turntable;
        public Text Coins;
    }

    // The garage's dark look.
    private static readonly UiTheme Theme = UiArt.Dark;
    // The car turns above the panel and shows through it a little.
    private static readonly Color Backdrop = Theme.Ground.WithAlpha(0.88f);

    /// <summary>
    /// Builds the garage: the stage at <paramref name="stage"/> (cars face the camera side, −z)
    /// and the panel under <paramref name="canvas"/>. The panel is active when built.
    /// </summary>
    public static Parts Build(Transform canvas, Vector3 stage, GarageCatalogue catalogue = null)
    {
        catalogue ??= GarageCatalogue.Shared;
        var parts = new Parts();
        var (cars, particles, turntable) = Stage(stage);
        parts.Turntable = turntable;

        var panel = UI.CreateRect(canvas, "Garage_Panel").gameObject;
        parts.Panel = panel;
        var shop = panel.AddComponent<Garage_Manager>();
        parts.Shop = shop;
        shop.Car_Objects = cars;
        shop.Car_Selection_Particles = particles;
        shop.Purchase_Burst = PurchaseFeedback.Burst(particles.Length > 0 ? particles[0].transform.parent : null);
        shop.Character_Price = catalogue.CarPrices;
        shop.Car_Names = catalogue.CarNames;
        // Every bar is a share of the best the garage can make: the catalogue's best car fully upgraded.
        shop.TopSpeed = (int)MathF.Round(catalogue.BestStat(0));
        shop.TopAcceleration = (int)MathF.Round(catalogue.BestStat(1));
        shop.TopHandling = catalogue.BestStat(2);
        shop.TopNitro = (int)MathF.Round(catalogue.BestStat(3));

        // The lower part of the screen holds the controls; the car turns above it.
        var lower = UI.CreateImage(panel.transform, "Backdrop", Backdrop);
        lower.rectTransform.SetStretch(new Vector2(0, 0), new Vector2(1, 0), 0, 0, 0, 0);
        lower.rectTransform.sizeDelta = new Vector2(0, 1070);
        lower.rectTransform.pivot = new Vector2(0.5f, 0);
        lower.rectTransform.anchoredPosition = Vector2.Zero;
        lower.raycastTarget = true;

        var coins = PanelKit.Box(panel.transform, "Coins", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(380, 100), Theme.Card, Theme, new Vector2(1, 1));
        var coinIcon = UI.CreateImage(coins.transform, "Coin", Theme.Gold, Sprite.Ellipse);
        coinIcon.rectTransform.SetPoint(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(60, 60));
        parts.Coins = PanelKit.AnchoredLabel(coins.transform, "TotalCash_Text", "0", 60, Theme.Ink, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(260, 90), TextAnchor.MiddleCenter);
        parts.Coins.bold = true;
        parts.Coins.gameObject.AddComponent<CoinLabel>(); // every tab shows the balance as it changes
        shop.TotalCash_Text = parts.Coins;
        var title = PanelKit.AnchoredLabel(panel.transform, "Title", "GARAGE", 72, Theme.Ink, new Vector2(0, 1), new Vector2(60, -90), new Vector2(500, 100), TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        title.bold = true;

        shop.CarViewBtn = PanelKit.Tab(panel.transform, "CarViewBtn", "CARS", -345, shop.OnClickCarView, Theme);
        shop.WheelViewBtn = PanelKit.Tab(panel.transform, "WheelViewBtn", "WHEELS", 0, shop.OnClickWheelsView, Theme);
        shop.CustomizationViewBtn = PanelKit.Tab(panel.transform, "CustomizationViewBtn", "UPGRADES", 345, shop.OnClickCustomizationView, Theme);
        shop.CarViewBtn.interactable = false;

        shop.CarsView = UI.CreateRect(panel.transform, "CarsView").gameObject;
        shop.WheelsView = UI.CreateRect(panel.transform, "WheelsView").gameObject;
        shop.CustomizationView = UI.CreateRect(panel.transform, "CustomizationView").gameObject;
        CarsView(shop, catalogue);
        parts.Wheels = WheelsView(shop, catalogue, parts.Coins);
        parts.Upgrades = UpgradesView(shop, catalogue);

        shop.Error = ErrorPanel(panel.transform, "Error", shop.Error_Disable);
        shop.WheelsView.SetActive(false);
        shop.CustomizationView.SetActive(false);
        return parts;
    }

    // ---- the stage ----

    private static (GameObject[] cars, ParticleEffect[] particles, GarageTurntable turntable) Stage(Vector3 at)
    {
        var stage = new GameObject("GarageStage");
        stage.transform.position = at;
        var floor = stage.CreateChild("Platform");
        var fb = new MeshBuilder();
        fb.AddCylinder(new Vector3(0, -0.12f, 0), new Vector3(0, 0f, 0), 3.6f, 40, Color.Hex(0x3A4150), Color.Hex(0x4A5364));
        fb.AddCylinder(new Vector3(0, 0f, 0), new Vector3(0, 0.01f, 0), 3.3f, 40, Color.Hex(0x586276), Color.Hex(0x586276));
        floor.AddComponent<MeshRenderer>().mesh = fb.ToMesh("garage platform");

        var turn = stage.CreateChild("Turntable");
        var turntable = turn.AddComponent<GarageTurntable>();
        var paint = new Material(Color.White, "garage car paint");
        var cars = new GameObject[CarModels.Count];
        var particles = new ParticleEffect[CarModels.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = CarBody.Create(turn.transform, i, paint);
            cars[i].SetActive(false);
            var fx = stage.CreateChild($"Selection {i}", new Vector3(0, 2.2f, 0));
            var p = fx.AddComponent<ParticleEffect>();
            p.ApplyPreset(ParticlePreset.Confetti);
            p.startColor = CarModels.Designs[i].Paint;
            p.startColorAlt = CarModels.Designs[i].Accent;
            p.direction = Vector3.UnitY;
            p.coneAngle = 50f;
            particles[i] = p;
        }
        return (cars, particles, turntable);
    }

    // ---- the cars view ----

    private static void CarsView(Garage_Manager shop, GarageCatalogue catalogue)
    {
        var view = shop.CarsView.transform;
        shop.curr_CarName = PanelKit.AnchoredLabel(view, "curr_CarName", "", 76, Theme.Ink, new Vector2(0.5f, 0), new Vector2(0, 1010), new Vector2(900, 100), TextAnchor.MiddleCenter);
        shop.curr_CarName.bold = true;
        var rows = new LayoutStack(930, 80);
        (shop.curr_TopSpeedValue, shop.curr_TopSpeedSlider) = StatRow(view, "TOP SPEED", "TopSpeed", rows.Next());
        (shop.curr_AccelerationValue, shop.curr_AccelerationSlider) = StatRow(view, "ACCELERATION", "Acceleration", rows.Next());
        (shop.curr_HandlingValue, shop.curr_HandlingSlider) = StatRow(view, "HANDLING", "Handling", rows.Next());
        (shop.curr_NitroValue, shop.curr_NitroSlider) = StatRow(view, "NITRO", "Nitro", rows.Next());

        int n = catalogue.CarCount;
        shop.Car_Buttons = new Button[n];
        shop.Car_Prices_Text = new Text[n];
        var grid = new LayoutGrid(6, 172f, 520f, 210f);
        var carBadges = shop.CarsView.AddComponent<SelectedBadges>();
        carBadges.selected = d => d.SelectedCarIndex;
        carBadges.badges = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            int car = i;
            var b = PanelKit.ItemCard(view, $"Car {i}", () => shop.CarBtnClick(car), grid.At(i), new Vector2(160, 196), Theme);
            var picture = UI.CreateImage(b.transform, "Picture", Color.White, CarPicture(i));
            picture.raycastTarget = false;
            picture.rectTransform.SetPoint(new Vector2(0.5f, 1), new Vector2(0, -54), CarPictureSize);
            PanelKit.AnchoredLabel(b.transform, "Name", catalogue.cars[i].name, 30, Theme.Ink, new Vector2(0.5f, 1), new Vector2(0, -122), new Vector2(156, 40), TextAnchor.MiddleCenter);
            shop.Car_Buttons[i] = b;
            carBadges.badges[i] = PanelKit.SelectedBadge(b.transform, Theme);
            Text price = null;
            price = PanelKit.PriceTag(b.transform, "Price", () => { shop.BuyCar(car); FocusIfBought(b, price); }, new Vector2(0, 34), new Vector2(150, 52), Theme);
            shop.Car_Prices_Text[i] = price;
        }
    }

    /// <summary>A car card's picture, in canvas pixels (the bitmap is drawn at this size).</summary>
    public static readonly Vector2 CarPictureSize = new(152, 86);
    private static readonly Sprite[] CarPictures = new Sprite[CarModels.Count];

    /// <summary>
    /// Car <paramref name="index"/>'s own model as its card shows it: the body mesh turned three-quarters
    /// to the front as the turntable starts, seen a little from above, lit as the studio lights it.
    /// Drawn once per run and shared by the menu's garage and the garage scene.
    /// </summary>
    public static Sprite CarPicture(int index)
    {
        index = Math.Clamp(index, 0, CarModels.Count - 1);
        lock (CarPictures)
        {
            if (CarPictures[index] != null) return CarPictures[index];
            // Turned about its upright axis first, then tipped towards the viewer.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -16f * MathX.Deg2Rad) * Quaternion.CreateFromYawPitchRoll(235f * MathX.Deg2Rad, 0f, 0f);
            // The studio's light; twice the samples a side is smooth enough at a card's size, at half the cost of three.
            var look = new MeshPicture.Look(new Color(0.5f, 0.52f, 0.58f), new Color(1f, 0.97f, 0.92f), new Vector3(0.35f, -1f, 0.5f), supersample: 2);
            int w = (int)CarPictureSize.X, h = (int)CarPictureSize.Y;
            var pixels = MeshPicture.Render(CarBody.Plain(index), w, h, turn, Color.White, look);
            return CarPictures[index] = Sprite.FromPixels($"car picture {index} {CarModels.Designs[index].Name}", w, h, pixels);
        }
    }

    private static (Text value, Slider bar) StatRow(Transform view, string title, string name, float y)
    {
        PanelKit.AnchoredLabel(view, name + "_Name", title, 36, Theme.Muted, new Vector2(0.5f, 0), new Vector2(-330, y), new Vector2(320, 60), TextAnchor.MiddleLeft);
        var bar = UI.CreateSlider(view, $"curr_{name}Slider", Theme.BarBack, Theme.BarFill);
        bar.GetComponent<UIRect>().SetPoint(new Vector2(0.5f, 0), new Vector2(90, y), new Vector2(500, 30));
        // A display bar is never interactable; it must not look greyed out for that.
        bar.colors = bar.colors with { disabledColor = Color.White };
        var value = PanelKit.AnchoredLabel(view, $"curr_{name}Value", "", 44, Theme.Ink, new Vector2(0.5f, 0), new Vector2(430, y), new Vector2(150, 60), TextAnchor.MiddleRight);
        value.bold = true;
        return (value, bar);
    }

    // ---- the wheels view ----

    private static WheelSelection WheelsView(Garage_Manager shop, GarageCatalogue catalogue, Text coins)
    {
        var view = shop.WheelsView;
        var wheels = view.AddComponent<WheelSelection>();
        wheels.WheelPrices = catalogue.WheelPrices;
        wheels.TotalCash_Text = coins;
        PanelKit.AnchoredLabel(view.transform, "Hint", "Tap a set to try it on, tap the price to buy it", 36, Theme.Muted, new Vector2(0.5f, 0), new Vector2(0, 1010), new Vector2(1000, 80), TextAnchor.MiddleCenter);
        int n = catalogue.WheelCount;
        wheels.WheelButtons = new Button[n];
        wheels.WheelPrices_Text = new Text[n];
        var grid = new LayoutGrid(5, 205f, 800f, 320f);
        var setBadges = view.AddComponent<SelectedBadges>();
        setBadges.selected = d => d.SelectedWheelsIndex;
        setBadges.badges = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            int set = i;
            var b = PanelKit.ItemCard(view.transform, $"Wheel {i}", () => wheels.WheelBtnClick(set), grid.At(i), new Vector2(190, 290), Theme);
            var icon = UI.CreateImage(b.transform, "Icon", Color.White, RimIcon(i));
            icon.raycastTarget = false;
            icon.rectTransform.SetPoint(new Vector2(0.5f, 1), new Vector2(0, -85), new Vector2(140, 140));
            PanelKit.AnchoredLabel(b.transform, "Name", catalogue.wheels[i].name, 32, Theme.Ink, new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(186, 44), TextAnchor.MiddleCenter);
            wheels.WheelButtons[i] = b;
            setBadges.badges[i] = PanelKit.SelectedBadge(b.transform, Theme);
            Text price = null;
            price = PanelKit.PriceTag(b.transform, "Price", () => { wheels.BuyWheel(set); FocusIfBought(b, price); }, new Vector2(0, 36), new Vector2(170, 56), Theme);
            wheels.WheelPrices_Text[i] = price;
        }
        wheels.Error = ErrorPanel(shop.gameObject.transform, "WheelsError", null);
        return wheels;
    }

    /// <summary>A flat picture of rim design <paramref name="index"/>: lip, face, spokes and hub in its colours.</summary>
    public static Sprite RimIcon(int index)
    {
        var d = RimModels.Designs[Math.Clamp(index, 0, RimModels.Count - 1)];
        var shapes = new List<SpriteShape>
        {
            SpriteShape.Oval(Color.Hex(0x161616), 0.5f, 0.5f, 0.5f, 0.5f, 40),
            SpriteShape.Oval(d.Lip, 0.5f, 0.5f, 0.38f, 0.38f, 36),
            SpriteShape.Oval(Color.Hex(0x2A2C30), 0.5f, 0.5f, 0.33f, 0.33f, 36),
        };
        if (d.Style == RimModels.Style.Dish) shapes.Add(SpriteShape.Oval(d.Face, 0.5f, 0.5f, 0.33f, 0.33f, 36));
        int spokes = d.Style == RimModels.Style.Dish ? 0 : d.Style == RimModels.Style.Twin ? d.Spokes * 2 : d.Spokes;
        for (int s = 0; s < spokes; s++)
        {
            float a = d.Style == RimModels.Style.Twin
                ? (s / 2) * MathF.Tau / d.Spokes + (s % 2 == 0 ? -0.12f : 0.12f)
                : s * MathF.Tau / spokes;
            float lean = d.Style is RimModels.Style.Blade ? 0.6f : d.Style is RimModels.Style.Mesh ? (s % 2 == 0 ? 0.45f : -0.45f) : 0f;
            float w = Math.Max(0.02f, d.SpokeWidth * 0.16f);
            var root = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.08f;
            var tipDir = new Vector2(MathF.Cos(a + lean), MathF.Sin(a + lean));
            var tip = tipDir * 0.33f;
            var n0 = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * w;
            var n1 = new Vector2(-tipDir.Y, tipDir.X) * w * 0.7f;
            var c = new Vector2(0.5f, 0.5f);
            shapes.Add(SpriteShape.Polygon(d.Face, c + root - n0, c + tip - n1, c + tip + n1, c + root + n0));
        }
        if (d.Style == RimModels.Style.Dish && d.Spokes > 0)
            for (int s = 0; s < d.Spokes; s++)
            {
                float a = s * MathF.Tau / d.Spokes;
                shapes.Add(SpriteShape.Oval(Color.Hex(0x2A2C30), 0.5f + MathF.Cos(a) * 0.2f, 0.5f + MathF.Sin(a) * 0.2f, 0.035f, 0.035f, 10));
            }
        shapes.Add(SpriteShape.Oval(d.Hub, 0.5f, 0.5f, 0.09f, 0.09f, 20));
        return Sprite.FromShapes($"rim icon {index} {d.Name}", shapes.ToArray());
    }

    // ---- the upgrades view ----

    private static CustomizationUpgrade UpgradesView(Garage_Manager shop, GarageCatalogue catalogue)
    {
        var view = shop.CustomizationView;
        var up = view.AddComponent<CustomizationUpgrade>();
        up.FirstPrice = catalogue.upgradePrices[0];
        up.SecondPrice = catalogue.upgradePrices[1];
        up.ThirdPrice = catalogue.upgradePrices[2];
        up.ForthPrice = catalogue.upgradePrices[3];
        PanelKit.AnchoredLabel(view.transform, "Hint", "Upgrades for the car you drive", 36, Theme.Muted, new Vector2(0.5f, 0), new Vector2(0, 1010), new Vector2(1000, 80), TextAnchor.MiddleCenter);
        var rows = new LayoutStack(880, 180);
        (up.curr_TopSpeedValue, up.TopSpeedUpgraded, up.TopSpeedPrice_Text, up.UpgradedTopSpeed_Img, up.TopSpeedBar, up.TopSpeedGain) = UpgradeRow(view.transform, "TOP SPEED", "TopSpeed", rows.Next(), up.UpgradeTopSpeed);
        (up.curr_AccelerationValue, up.AccelerationUpgraded, up.AccelerationPrice_Text, up.UpgradedAcceleration_Img, up.AccelerationBar, up.AccelerationGain) = UpgradeRow(view.transform, "ACCELERATION", "Acceleration", rows.Next(), up.UpgradeAcceleration);
        (up.curr_HandlingValue, up.HandlingUpgraded, up.HandlingPrice_Text, up.UpgradedHandling_Img, up.HandlingBar, up.HandlingGain) = UpgradeRow(view.transform, "HANDLING", "Handling", rows.Next(), up.UpgradeHandling);
        (up.curr_NitroValue, up.NitroUpgraded, up.NitroPrice_Text, up.UpgradedNitro_Img, up.NitroBar, up.NitroGain) = UpgradeRow(view.transform, "NITRO", "Nitro", rows.Next(), up.UpgradeNitro);
        return up;
    }

    // A row: the stat's name and level on top; its number, what the next level adds ("+4") and its
    // bar with that level's segment below; the price tag (or the maxed-out mark) on the right.
    private static (Text value, Text level, Text price, GameObject maxed, StatBar bar, Text gain) UpgradeRow(Transform view, string title, string name, float y, Action upgrade)
    {
        var row = PanelKit.Box(view, name + "Row", new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(980, 166), Theme.Card, Theme);
        var left = new Vector2(0, 0.5f);
        PanelKit.AnchoredLabel(row.transform, "Name", title, 40, Theme.Muted, left, new Vector2(40, 38), new Vector2(420, 60), TextAnchor.MiddleLeft, left);
        var level = PanelKit.AnchoredLabel(row.transform, $"{name}Upgraded", "0/4", 40, Theme.Ink, left, new Vector2(620, 38), new Vector2(160, 60), TextAnchor.MiddleRight, new Vector2(1, 0.5f));
        level.bold = true;
        var value = PanelKit.AnchoredLabel(row.transform, $"curr_{name}Value", "", 46, Theme.Ink, left, new Vector2(40, -30), new Vector2(220, 64), TextAnchor.MiddleLeft, left);
        value.bold = true;
        var gain = PanelKit.AnchoredLabel(row.transform, $"{name}Gain", "", 40, Theme.Done, left, new Vector2(268, -30), new Vector2(96, 60), TextAnchor.MiddleLeft, left);
        gain.bold = true;
        var bar = PanelKit.StatBar(row.transform, $"{name}Bar", left, new Vector2(372, -30), new Vector2(248, 26), Theme, left);
        var price = PanelKit.PriceTag(row.transform, $"{name}Price", upgrade, new Vector2(-190, 0), new Vector2(300, 100), Theme, new Vector2(1, 0.5f), "UP");
        var maxed = PanelKit.Box(row.transform, $"Upgraded{name}_Img", new Vector2(1, 0.5f), new Vector2(-190, 0), new Vector2(300, 100), Theme.Done, Theme, sprite: Theme.Pill);
        var maxText = PanelKit.AnchoredLabel(maxed.transform, "Text", "MAX", 52, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 90), TextAnchor.MiddleCenter);
        maxText.bold = true;
        maxed.SetActive(false);
        return (value, level, price, maxed, bar, gain);
    }

    // ---- shared pieces ----

    // A bought item's price tag goes, and with it the keyboard's focus: it stays on the item's card
    // (Enter then picks it) rather than falling back to the panel's first control.
    private static void FocusIfBought(Button card, Text price)
    {
        var tag = price.IsAlive() ? price.transform.parent?.gameObject : null;
        if (tag == null || tag.activeSelf || !card.IsAlive()) return;
        World.Current?.Service<KeyboardFocus>().Focus(card);
    }

    /// <summary>
    /// The not-enough-coins panel: a dim screen that takes every press, a message and an OK button.
    /// It owns the keys while it shows: Enter presses OK, Esc closes it too.
    /// </summary>
    private static GameObject ErrorPanel(Transform parent, string name, Action close)
    {
        var dim = UI.CreateImage(parent, name, Color.Black.WithAlpha(0.6f));
        var panel = dim.gameObject;
        close ??= () => panel.SetActive(false);
        var box = PanelKit.Box(panel.transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 520), Theme.Card, Theme);
        var head = PanelKit.AnchoredLabel(box.transform, "Title", "NOT ENOUGH COINS", 64, Theme.Gold, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(780, 90), TextAnchor.MiddleCenter);
        head.bold = true;
        PanelKit.AnchoredLabel(box.transform, "Message", "Win races to earn more coins.", 42, Theme.Ink, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(760, 80), TextAnchor.MiddleCenter);
        var ok = UI.CreateButton(box.transform, "OK", "OK", Theme.Accent, close, fontSize: 52, sprite: Theme.Pill);
        ok.GetComponent<UIRect>().SetPoint(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(340, 120));
        ok.transform.GetChild(0).gameObject.GetComponent<Text>().bold = true;
        FocusScope.Add(panel, ok, close);
        panel.SetActive(false);
        return panel;
    }
}
