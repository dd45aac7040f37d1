using System.Numerics;
using Wingrush.Engine;
using Wingrush.Game.Core;
using Wingrush.Game.Levels;
using Wingrush.Game.Models;
using Wingrush.Game.Ui;

namespace Wingrush.Game.Toboggan;

/// <summary>What a toboggan scene build made, for tests.</summary>
public sealed class TobogganLayout
{
    public TobogganContent Content;
    public TobogganGenerator Generator;
    public TobogganRide Ride;
    public CameraFollow Camera;
    public GameObject EndPoint;
}

/// <summary>
/// Lays out the toboggan scene from content/toboggan.json: a snowy valley look, the module
/// templates (chute meshes on the road layer, pines on the banks, their path points and end
/// links), the start module with its gate, the finish piece as the end point, the generator that
/// assembles a random chute from them when it first runs, the rider's template, the follow
/// camera and the ride's interface (progress, hint, callout, end panel, pause button and card).
/// </summary>
public static class TobogganScene
{
    public const string Name = "Toboggan";
    public const string CameraPlaceHolderName = "CameraPlaceHolder";
    public const string CameraLookAtName = "CameraLookAt";

    private static readonly Color ValleyFloor = Color.Hex(0xEAF1F7);
    /// <summary>The steering hint's pill and the "Thrown off!" callout: dark enough to read on white snow.</summary>
    public static readonly Color HintBack = new(0.06f, 0.12f, 0.22f, 0.78f);
    public static readonly Color CalloutInk = Color.Hex(0xB83A00);
    public static readonly Color CalloutShadow = new(0f, 0f, 0f, 0.6f);

    /// <summary>Where the scene reads its data: the shipped file, unless a host points it elsewhere (test runs).</summary>
    public static string ContentPath = TobogganContent.DefaultPath;

    public static void Build(Scene scene) => Build(TobogganContent.Load(ContentPath));

    public static TobogganLayout Build(TobogganContent content)
    {
        var layout = new TobogganLayout { Content = content };
        ApplyLook();
        var material = new Material(Color.White, "snow");

        var types = new List<Prefab>();
        for (int i = 0; i < content.modules.Count; i++)
            types.Add(ModuleTemplate(content.modules[i], content.chuteWidth, material, seed: 101 + i * 7919));
        var start = ModuleTemplate(content.start, content.chuteWidth, material, seed: 17, decorate: StartGate);

        // The finish: the chute runs out beyond the end link, under the finish banner.
        var endPoint = ModuleTemplate(content.end, content.chuteWidth, material, seed: 3, decorate: FinishBanner, entryAtOrigin: true)
            .Instantiate(Vector3.Zero, Quaternion.Identity);
        endPoint.name = "EndPoint";
        layout.EndPoint = endPoint;

        var floor = new GameObject("Valley floor") { layer = GameLayers.Road };
        var floorMesh = Scenery.BuildGround(new Vector3(-1200f, 0f, -1600f), new Vector3(1200f, 0f, 400f), -6f, ValleyFloor, margin: 200f, cells: 24);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.mesh = floorMesh;
        floorRenderer.material = material;
        floorRenderer.castShadow = false;
        // Under everything on the road layer, so a rider thrown clear of the banks still comes down somewhere.
        floor.AddComponent<MeshCollider>().sharedMesh = floorMesh;

        var generatorObject = new GameObject("TobogganGenerator");
        var generator = generatorObject.AddComponent<TobogganGenerator>();
        generator.endPoint = endPoint;
        generator.types = types;
        generator.startModule = start;
        generator.length = content.length;
        generator.AINumber = content.aiNumber;
        generator.playerTemplate = RiderTemplate(content);
        layout.Generator = generator;

        var camObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = content.camera.fieldOfView;
        cam.farClipPlane = 700f;
        cam.backgroundColor = World.Current.Render.skyHorizon;
        var follow = camObject.AddComponent<CameraFollow>();
        follow.moveHardness = content.camera.moveHardness;
        follow.lookHardness = content.camera.lookHardness;
        camObject.transform.position = new Vector3(0f, 8f, -20f);
        layout.Camera = follow;

        layout.Ride = BuildInterface(generator, follow);
        Log.Info($"Toboggan scene built: {types.Count} module types, {content.length} modules per chute");
        return layout;
    }

    private static void ApplyLook()
    {
        var r = World.Current.Render;
        r.fog = true;
        r.fogColor = Color.Hex(0xDDE8F1);
        r.fogStartDistance = 90f;
        r.fogEndDistance = 480f;
        r.skyTop = Color.Hex(0x5F9AD6);
        r.skyHorizon = Color.Hex(0xE2ECF5);
        r.sunColor = new Color(1f, 0.98f, 0.94f);
        r.sunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.5f));
        r.ambientLight = new Color(0.56f, 0.6f, 0.68f);
        r.groundColor = ValleyFloor;
    }

    /// <summary>
    /// A module template: its chute surface (drawn, and hit by the rider's probes on the road
    /// layer), its pines, its path points from the upper end down to the lower, and the end link
    /// at the upper end turned to the heading there. The meshes are made once and shared by every copy.
    /// </summary>
    public static Prefab ModuleTemplate(TobogganContent.ModuleShape shape, float chuteWidth, Material material, int seed,
        Action<MeshBuilder, ChuteLine, float> decorate = null, bool entryAtOrigin = false)
    {
        var line = new ChuteLine(shape, entryAtOrigin);
        var look = shape.narrowTo < 0.95f ? ChuteMesh.Warning : ChuteMesh.Ice;
        var surface = ChuteMesh.BuildSurface(line, chuteWidth, look, $"{shape.name} chute");
        var decor = new MeshBuilder();
        decor.Append(ChuteMesh.BuildPines(line, chuteWidth, seed, perMetre: 0.45f, $"{shape.name} pines"));
        decorate?.Invoke(decor, line, chuteWidth);
        var decorMesh = decor.ToMesh($"{shape.name} decor");
        var points = line.Stations(Math.Max(1, (int)MathF.Round(shape.length / shape.pointSpacing)))
            .Select(s => line.At(s).Centre).ToArray();
        var rayColor = shape.turn != 0f ? Color.Yellow : shape.narrowTo < 0.95f ? Color.Red : Color.Green;

        return new Prefab(shape.name, go =>
        {
            var module = go.AddComponent<TobogganModule>();
            var chute = go.CreateChild("Chute");
            chute.layer = GameLayers.Road;
            var renderer = chute.AddComponent<MeshRenderer>();
            renderer.mesh = surface;
            renderer.material = material;
            chute.AddComponent<MeshCollider>().sharedMesh = surface;
            var pines = go.CreateChild("Scenery").AddComponent<MeshRenderer>();
            pines.mesh = decorMesh;
            pines.material = material;

            var holder = go.CreateChild("Path");
            for (int i = 0; i < points.Length; i++) holder.CreateChild($"Point {i}", points[i]);
            var link = go.CreateChild("EndLink", line.Entry);
            link.transform.localEulerAngles = new Vector3(0f, line.EntryYaw, 0f);
            module.pathHolder = holder;
            module.endLink = link;
            module.rayColor = rayColor;
        });
    }

    /// <summary>The rider's template: steering first (it runs before the rider's step), the rider, its sounds, body, spray and camera points.</summary>
    public static Prefab RiderTemplate(TobogganContent content)
    {
        var body = RiderModel.Build();
        var material = new Material(Color.White, "rider");
        var r = content.rider;
        var s = content.steering;
        var cam = content.camera;
        return new Prefab("Rider", go =>
        {
            go.tag = Tags.Player;
            var steering = go.AddComponent<TobogganSteering>();
            var m = go.AddComponent<Movements>();
            m.speed = r.speed;
            m.moveHardness = r.moveHardness;
            m.rotationHardness = r.rotationHardness;
            m.tobogganWidth = content.chuteWidth;
            m.offsetFromGround = r.offsetFromGround;
            m.ejectionThresold = r.ejectionThreshold;
            m.ejectionForce = r.ejectionForce;
            m.flyingSpeed = r.flyingSpeed;
            m.fallSpeed = r.fallSpeed;
            m.obstacleSpeedMultiplicator = r.obstacleSpeedMultiplicator;
            m.obstacleReductionTime = r.obstacleReductionTime;
            steering._movements = m;
            steering.dragControl = s.dragControl;
            steering.releaseHardness = s.releaseHardness;
            steering.catchUpSpeed = s.catchUpSpeed;
            steering.bendPush = s.bendPush;
            steering.wallPush = s.wallPush;
            TobogganSound.AddTo(go, m);

            var model = go.CreateChild("Body").AddComponent<MeshRenderer>();
            model.mesh = body;
            model.material = material;

            var spray = go.CreateChild("SnowSpray", new Vector3(0f, 0.1f, -0.85f)).AddComponent<ParticleEffect>();
            spray.ApplyPreset(ParticlePreset.Dust);
            spray.maxParticles = 140;
            spray.emissionRate = 70f;
            spray.minLifetime = 0.35f; spray.maxLifetime = 0.7f;
            spray.minSpeed = 2f; spray.maxSpeed = 4.5f;
            spray.direction = new Vector3(0f, 0.7f, -1f);
            spray.coneAngle = 35f;
            spray.radius = 0.45f;
            spray.gravity = 0.35f;
            spray.minSize = 0.25f; spray.maxSize = 0.5f;
            spray.sizeOverLifeStart = 0.8f; spray.sizeOverLifeEnd = 2.4f;
            // A touch of blue-grey in the powder, or it would vanish against the snow behind it.
            spray.startColor = new Color(0.84f, 0.9f, 0.98f, 0.9f);
            spray.startColorAlt = new Color(0.74f, 0.84f, 0.95f, 0.8f);
            spray.colorOverLifeEnd = new Color(1f, 1f, 1f, 0f);

            go.CreateChild(CameraPlaceHolderName, TrackContent.V(cam.offset));
            go.CreateChild(CameraLookAtName, TrackContent.V(cam.lookAt));
        });
    }

    // Two blue posts and a striped banner a little way down from the top, where the rider sees it go over.
    private static void StartGate(MeshBuilder b, ChuteLine line, float chuteWidth) =>
        Banner(b, line, MathF.Min(12f, line.Length * 0.5f), chuteWidth, Color.Hex(0x2F6FD0), Color.White, Color.Hex(0x2F6FD0));

    // A red and white banner where the ride ends, at the finish piece's link.
    private static void FinishBanner(MeshBuilder b, ChuteLine line, float chuteWidth) =>
        Banner(b, line, 0f, chuteWidth, Color.Hex(0xD63C3C), Color.White, Color.Hex(0x3A3A44));

    private static void Banner(MeshBuilder b, ChuteLine line, float s, float chuteWidth, Color a, Color c, Color posts)
    {
        var (centre, yaw, _) = line.At(s);
        var saved = b.Transform;
        b.Transform = Matrix4x4.CreateFromQuaternion(MathX.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(centre);
        float x = chuteWidth * 0.5f * 1.25f + 0.6f;
        b.AddBox(new Vector3(-x, 2.6f, 0f), new Vector3(0.3f, 5.2f, 0.3f), posts);
        b.AddBox(new Vector3(x, 2.6f, 0f), new Vector3(0.3f, 5.2f, 0.3f), posts);
        const int cells = 10;
        float w = 2f * x / cells;
        for (int i = 0; i < cells; i++)
            b.AddBox(new Vector3(-x + w * (i + 0.5f), 4.6f, 0f), new Vector3(w, 0.9f, 0.15f), (i & 1) == 0 ? a : c);
        b.Transform = saved;
    }

    private static TobogganRide BuildInterface(TobogganGenerator generator, CameraFollow follow)
    {
        var canvas = UI.CreateCanvas("TobogganCanvas", sortingOrder: 5);
        var ride = canvas.gameObject.AddComponent<TobogganRide>();
        ride.generator = generator;
        ride.cameraFollow = follow;

        var bar = UI.CreateSlider(canvas.transform, "Progress", new Color(0.1f, 0.18f, 0.3f, 0.45f), Color.Hex(0x3D8BE0));
        UIRect.Of(bar.gameObject).SetPoint(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(780f, 28f));
        ride.progress = bar;

        // White on a dark pill: a pale box or pale letters vanish into the snow behind them.
        var hintBack = UI.CreateImage(canvas.transform, "Hint", HintBack, Sprite.RoundedRect(45f));
        hintBack.rectTransform.SetPoint(new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(940f, 110f));
        hintBack.raycastTarget = false;
        var hint = UI.CreateText(hintBack.transform, "Text", "Drag or use the arrow keys to steer", 50, Color.White);
        hint.bold = true;
        hint.raycastTarget = false;
        ride.hint = hintBack.gameObject;

        // A deep orange with a dark drop shadow: it reads over the snow and the sky, apart from the rider's red hat.
        var callout = UI.CreateText(canvas.transform, "Callout", "Thrown off!", 110, CalloutInk);
        callout.shadowColor = CalloutShadow;
        callout.rectTransform.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(0f, 480f), new Vector2(1000f, 160f));
        callout.bold = true;
        callout.raycastTarget = false;
        ride.callout = callout;

        var panel = UI.CreateImage(canvas.transform, "EndPanel", new Color(0.06f, 0.12f, 0.22f, 0.72f), Sprite.RoundedRect(50f));
        panel.rectTransform.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(880f, 520f));
        panel.raycastTarget = false;
        var title = UI.CreateText(panel.transform, "Title", "Ride over!", 110, Color.White);
        title.rectTransform.SetPoint(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(860f, 150f));
        title.bold = true;
        var stats = UI.CreateText(panel.transform, "Stats", "", 52, Color.Hex(0xCFE4F7));
        stats.rectTransform.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(860f, 90f));
        var again = UI.CreateText(panel.transform, "Again", "Tap to ride a new chute", 60, Color.Hex(0xFFE066));
        again.rectTransform.SetPoint(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(860f, 100f));
        again.bold = true;
        ride.endPanel = panel.gameObject;
        ride.endStats = stats;

        // Under the progress bar's right end, clear of it.
        ride.pauseButton = PanelKit.PauseButton(canvas.transform, "PauseButton", ride.Pause, new Vector2(-40f, -170f));
        ride.pauseCard = PanelKit.PauseCard(canvas.transform, "PausePanel", "Paused", "New chute", ride.NewChute, "Quit", ride.Quit, out _, out _);
        return ride;
    }
}
