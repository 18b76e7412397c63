/*
 * Builds a test scene around one small figure whose texture, atlas and skeleton are all made in
 * code, so it needs no asset files. LoadFigure paints the parts into a page and hands it to the
 * skeleton loader with the two texts; Build then places the figures, the particles, the canvas and
 * the caption. Two behaviours sit on the waving figure's node: HandLine redraws the line from the
 * hand each frame, and WaveCounter listens to the animation state to update the caption and throw
 * sparks. Both find the hand through the bone named "arm", so that name must stay the same in the
 * skeleton text and in the code.
 */
using System.Globalization;
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Animation.Skeletal;
using Sumtopia.Engine.Lines;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene for the skeleton runtime (--scene SkeletonLab): the same figure in the world three times (idle;
/// waving on a second track; green skin at double speed), once inside the UI, a fishing line from the waving hand,
/// sparks on each wave event, and a caption counting completions and events.
/// </summary>
public static class SkeletonLabScene
{
    public const string Name = "SkeletonLab";

    // The arm picture is 50 px long; at the world scale of 0.01 its hand is half a unit out along the bone.
    private const float HandReach = 0.5f;

    // Region name, x, y, w, h, colour of each part painted into the page.
    private static readonly (string Region, int X, int Y, int W, int H, Color Color)[] Parts =
    [
        ("body", 2, 2, 56, 90, new Color(0.18f, 0.53f, 0.87f)),
        ("arm", 60, 2, 50, 14, new Color(0.96f, 0.73f, 0.23f)),
        ("head", 60, 20, 44, 44, new Color(0.97f, 0.76f, 0.57f)),
        ("green/head", 60, 66, 44, 44, new Color(0.47f, 0.88f, 0.56f)),
        ("eye", 2, 96, 8, 8, new Color(0.1f, 0.1f, 0.15f)),
    ];

    /// <summary>
    /// Writes the page line and then one line per entry of Parts, such as "region body 2 2 56 90".
    /// LoadFigure paints from the same table, so regions and pixels cannot drift apart. The page
    /// size given here must match the 128 by 128 texture made there.
    /// </summary>
    private static string AtlasText()
    {
        var lines = new List<string> { "page figure.png 128 128" };
        foreach (var p in Parts) lines.Add(string.Create(CultureInfo.InvariantCulture, $"region {p.Region} {p.X} {p.Y} {p.W} {p.H}"));
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Lengths are in picture pixels and shrink by the scale given to LoadFigure, so the body bone
    /// at 45 sits 0.45 units up at 0.01. Both animations last 1.2 seconds. Attachment and region
    /// names must match those in Parts; the green skin lists only a head, drawn from "green/head".
    /// The two wave_top events lie at 0.3 and 0.9, the same times as the arm's 110 degree keys, so
    /// they fire at the top of each swing.
    /// </summary>
    private const string SkeletonText = """
        {
          "format": "sumtopia-skeleton", "version": 1, "name": "figure",
          "bones": [
            { "name": "root" },
            { "name": "body", "parent": "root", "pos": [0, 45] },
            { "name": "head", "parent": "body", "pos": [0, 62] },
            { "name": "arm", "parent": "body", "pos": [26, 30], "rot": -20 }
          ],
          "slots": [
            { "name": "arm", "bone": "arm", "attachment": "arm" },
            { "name": "body", "bone": "body", "attachment": "body" },
            { "name": "head", "bone": "head", "attachment": "head" },
            { "name": "eye", "bone": "head", "attachment": "eye" }
          ],
          "skins": [
            { "name": "default", "attachments": [
              { "slot": "body", "name": "body" },
              { "slot": "arm", "name": "arm", "pos": [24, 0] },
              { "slot": "head", "name": "head" },
              { "slot": "eye", "name": "eye", "pos": [8, 6] }
            ] },
            { "name": "green", "attachments": [ { "slot": "head", "name": "head", "region": "green/head" } ] }
          ],
          "events": [ { "name": "wave_top" } ],
          "animations": [
            { "name": "Idle", "timelines": [
                { "bone": "body", "property": "translate", "keys": [ { "t": 0, "v": [0, 0], "ease": "smooth" }, { "t": 0.6, "v": [0, 8], "ease": "smooth" }, { "t": 1.2, "v": [0, 0] } ] },
                { "bone": "head", "property": "rotate", "keys": [ { "t": 0, "v": -6 }, { "t": 0.6, "v": 6 }, { "t": 1.2, "v": -6 } ] },
                { "slot": "eye", "property": "attachment", "keys": [ { "t": 0, "v": "eye" }, { "t": 1.0, "v": null }, { "t": 1.1, "v": "eye" } ] } ] },
            { "name": "Wave", "timelines": [
                { "bone": "arm", "property": "rotate", "keys": [ { "t": 0, "v": 0 }, { "t": 0.3, "v": 110, "ease": "smooth" }, { "t": 0.6, "v": 60 }, { "t": 0.9, "v": 110 }, { "t": 1.2, "v": 0 } ] },
                { "bone": "arm", "property": "scale", "keys": [ { "t": 0, "v": [1, 1] }, { "t": 0.3, "v": [1.2, 1] }, { "t": 1.2, "v": [1, 1] } ] },
                { "slot": "head", "property": "color", "keys": [ { "t": 0, "v": "#FFFFFF" }, { "t": 0.6, "v": "#FF9090" }, { "t": 1.2, "v": "#FFFFFF" } ] } ],
              "events": [ { "t": 0.3, "name": "wave_top" }, { "t": 0.9, "name": "wave_top" } ] }
          ]
        }
        """;

    /// <summary>
    /// Each call paints a new page and loads new data from it. Pixels outside the parts keep zero
    /// alpha and stay transparent.
    /// </summary>
    public static SkeletonData LoadFigure(float scale)
    {
        var px = new byte[128 * 128 * 4];
        foreach (var p in Parts)
            for (var y = p.Y; y < p.Y + p.H; y++)
                for (var x = p.X; x < p.X + p.W; x++)
                {
                    // Four bytes per pixel, row by row: the body's first pixel at (2, 2) starts at
                    // byte (2 * 128 + 2) * 4 = 1032.
                    var i = (y * 128 + x) * 4;
                    px[i] = p.Color.R8; px[i + 1] = p.Color.G8; px[i + 2] = p.Color.B8; px[i + 3] = 255;
                }
        var page = new Texture(128, 128, px, "figure") { KeepPixels = true };
        return SkeletonLoader.Load(AtlasText(), page, SkeletonText, scale);
    }

    public static void Build(Scene scene)
    {
        var camera = new Node("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 1.5f, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 3.5f;
        cam.BackgroundColor = new Color(0.95f, 0.93f, 0.86f);
        scene.Add(camera);

        var ground = new Node("Ground");
        // Centred at -0.6 and 1.2 high, the ground has its top edge at y = 0, the height at which
        // the figures are placed.
        ground.Transform.Position = new Vector3(0, -0.6f, 0);
        ground.Transform.LocalScale = new Vector3(20, 1.2f, 1);
        var groundSprite = ground.AddComponent<SpriteRenderer>();
        // Four pixels at 4 pixels per unit make a sprite one unit wide, so the node's scale is
        // directly the ground's size in units.
        groundSprite.Sprite = new Sprite(Texture.SolidColor(Color.White, 4), pixelsPerUnit: 4f);
        groundSprite.Color = new Color(0.55f, 0.7f, 0.45f);
        groundSprite.SortingOrder = -10;
        scene.Add(ground);

        // The three world figures share this data; skin, mirroring, speed and tracks are set on
        // each figure separately.
        var data = LoadFigure(0.01f);
        var idle = Figure(scene, "Idle figure", data, new Vector3(-3.5f, 0, 0));
        idle.AnimationState!.SetAnimation(0, "Idle", loop: true);

        var waver = Figure(scene, "Waving figure", data, new Vector3(0, 0, 0));
        waver.AnimationState!.SetAnimation(0, "Idle", loop: true);
        // The two tracks do not compete: Idle moves the body, turns the head and blinks the eye,
        // while Wave drives only the arm and the head's colour. A property keyed in both would
        // make the result depend on how the tracks are combined.
        waver.AnimationState.SetAnimation(1, "Wave", loop: true);

        var green = Figure(scene, "Green figure", data, new Vector3(3.5f, 0, 0));
        green.Skeleton!.SetSkin("green");
        // The negative scale mirrors the figure, so it faces the other way.
        green.Skeleton.ScaleX = -1f;
        // At double speed the 1.2 second wave repeats every 0.6 seconds.
        green.TimeScale = 2f;
        green.AnimationState!.SetAnimation(0, "Wave", loop: true);

        // The line goes on the figure's own node because HandLine uses its own Transform to turn
        // the hand's position into world space.
        var rod = waver.Node.AddComponent<HandLine>();
        rod.Figure = waver;

        var sparks = new Node("Sparks");
        var ps = sparks.AddComponent<ParticleSystem>();
        // With a rate of zero nothing is emitted until WaveCounter calls Emit. World space matters
        // because that code moves the node to the hand before each burst, and sparks already in
        // flight must not jump along with it.
        ps.Settings = new ParticleSettings
        {
            RateOverTime = 0, StartSpeed = (1f, 2.5f), StartLifetime = (0.4f, 0.9f), StartSize = (0.08f, 0.16f),
            ConeAngle = 70f, GravityModifier = 0.3f, StartColor = new Color(1f, 0.85f, 0.2f),
            ColorOverLifetime = Gradient.FadeOut(Color.White), SizeOverLifetime = Curve.Linear(1f, 0.3f), SimulationSpace = ParticleSpace.World,
        };
        scene.Add(sparks);

        var canvasNode = new Node("Canvas", new RectTransform());
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        scene.Add(canvasNode);
        var card = new Node("UI figure", new RectTransform { Anchor = new Vector2(0f, 1f), SizeDelta = new Vector2(300, 300), AnchoredPosition = new Vector2(220, -260) });
        card.SetParent(canvasNode, false);
        card.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.8f);
        var uiFigureNode = new Node("Skeleton", new RectTransform { SizeDelta = new Vector2(300, 300), AnchoredPosition = new Vector2(0, -90) });
        uiFigureNode.SetParent(card, false);
        var graphic = uiFigureNode.AddComponent<SkeletonGraphic>();
        // The data is loaded at 0.01, so 100 pixels per unit brings one picture pixel back to one
        // canvas unit: the 50 pixel arm is 50 long here.
        graphic.PixelsPerUnit = 100f;
        graphic.Initialize(LoadFigure(0.01f), "Wave", loop: true);

        // Particles drawn into a texture by their own camera, shown in the UI by a raw image.
        const int effectLayer = 8;
        var effectCamNode = new Node("Effect Camera");
        // The effect is set up 1000 units to the side, because the main camera is given no culling
        // mask here and would show it among the figures if it stood near them.
        effectCamNode.Transform.Position = new Vector3(1000, 0, -10);
        var effectCam = effectCamNode.AddComponent<Camera>();
        effectCam.OrthographicSize = 2f;
        // Only nodes on layer 8 are drawn into the texture, so the burst and the marker below must
        // both carry that layer.
        effectCam.CullingMask = 1 << effectLayer;
        effectCam.BackgroundColor = new Color(0.1f, 0.12f, 0.25f);
        effectCam.TargetTexture = new RenderTexture(256, 256, name: "effect view");
        scene.Add(effectCamNode);
        var burst = new Node("Effect") { Layer = effectLayer };
        burst.Transform.Position = new Vector3(1000, -1.5f, 0);
        var burstPs = burst.AddComponent<ParticleSystem>();
        burstPs.Settings = new ParticleSettings
        {
            RateOverTime = 80, StartSpeed = (2f, 3.5f), StartLifetime = (0.8f, 1.2f), StartSize = (0.15f, 0.3f), ConeAngle = 25f,
            GravityModifier = 0.2f, StartColor = new Color(1f, 0.6f, 0.9f), ColorOverLifetime = Gradient.FadeOut(Color.White),
        };
        // Runs the system one second ahead, so the view is already filled with particles when the
        // scene first shows.
        burstPs.Simulate(1f);
        scene.Add(burst);
        var marker = new Node("Effect Marker") { Layer = effectLayer };
        marker.Transform.Position = new Vector3(1000, 1.6f, 0);
        marker.Transform.LocalScale = new Vector3(3f, 0.3f, 1f);
        var markerSprite = marker.AddComponent<SpriteRenderer>();
        markerSprite.Sprite = new Sprite(Texture.SolidColor(Color.White, 4), pixelsPerUnit: 4f);
        markerSprite.Color = new Color(1f, 0.85f, 0.2f);
        scene.Add(marker);
        var view = new Node("Effect View", new RectTransform { Anchor = new Vector2(1f, 1f), SizeDelta = new Vector2(256, 256), AnchoredPosition = new Vector2(-200, -230) });
        view.SetParent(canvasNode, false);
        var raw = view.AddComponent<RawImage>();
        // The image shows the very texture the effect camera draws into, so it follows the effect
        // without any copying.
        raw.Texture = effectCam.TargetTexture;

        var captionNode = new Node("Caption", new RectTransform { Anchor = new Vector2(0.5f, 1f), SizeDelta = new Vector2(1500, 100), AnchoredPosition = new Vector2(0, -70) });
        captionNode.SetParent(canvasNode, false);
        var caption = captionNode.AddComponent<Label>();
        caption.FontSize = 40;
        caption.Color = new Color(0.2f, 0.2f, 0.3f);

        // Start of the counter reads Figure without a null check, so the figure has to be assigned
        // here, before the behaviour starts.
        var counter = waver.Node.AddComponent<WaveCounter>();
        counter.Caption = caption;
        counter.Sparks = ps;
        counter.Figure = waver;
    }

    /// <summary>
    /// Build uses AnimationState and Skeleton as soon as this returns, so the data must be assigned
    /// before the component is handed back.
    /// </summary>
    private static SkeletonAnimation Figure(Scene scene, string name, SkeletonData data, Vector3 at)
    {
        var node = new Node(name);
        node.Transform.Position = at;
        scene.Add(node);
        var skeleton = node.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data;
        return skeleton;
    }

    /// <summary>A line from the hand of the waving figure down to the ground, like a fishing line.</summary>
    private sealed class HandLine : Behaviour
    {
        private LineRenderer? line;

        public SkeletonAnimation? Figure { get; set; }

        protected override void Start()
        {
            line = AddComponent<LineRenderer>();
            line.StartWidth = 0.03f;
            line.EndWidth = 0.03f;
            line.StartColor = new Color(0.2f, 0.2f, 0.2f);
            line.EndColor = new Color(0.2f, 0.2f, 0.2f, 0.4f);
            line.PositionCount = 2;
        }

        /// <summary>
        /// Works in LateUpdate so that the hand is read after the frame's Update calls. Without a
        /// line, a figure or the arm bone, the line is left as it was.
        /// </summary>
        protected override void LateUpdate()
        {
            if (line == null || Figure?.Skeleton?.FindBone("arm") is not { } arm) return;
            // The bone's matrix carries the point half a unit along the arm into the figure's
            // space. At rest the arm starts at (0.26, 0.75) and points 20 degrees down, which puts
            // the hand near (0.73, 0.58).
            var tip = Vector2.Transform(new Vector2(HandReach, 0), arm.World);
            var world = Transform.TransformPoint(new Vector3(tip, 0));
            line.SetPosition(0, world);
            // The far end stays 1.2 units to the right of the hand and just below the ground's top
            // edge, so it slides sideways as the arm swings.
            line.SetPosition(1, new Vector3(world.X + 1.2f, -0.1f, 0));
        }
    }

    /// <summary>Counts the wave's completions and events on the caption and throws sparks at each event.</summary>
    private sealed class WaveCounter : Behaviour
    {
        private int completions;
        private int events;

        public Label? Caption { get; set; }
        public ParticleSystem? Sparks { get; set; }
        public SkeletonAnimation? Figure { get; set; }

        /// <summary>
        /// Subscribes to the figure's animation state once; from then on the caption changes only
        /// when one of these two handlers runs.
        /// </summary>
        protected override void Start()
        {
            var state = Figure!.AnimationState!;
            state.Complete += e =>
            {
                // The same state also plays Idle on track 0, whose completions arrive here too and
                // must not be counted.
                if (e.Animation.Name == "Wave") completions++;
                Show();
            };
            state.Event += (_, e) =>
            {
                // Events are counted without looking at the name, as wave_top is the only one the
                // skeleton defines. Each full wave adds two, so three waves give 3 completed and 6
                // events.
                events++;
                if (Sparks != null && Figure.Skeleton!.FindBone("arm") is { } arm)
                {
                    var tip = Vector2.Transform(new Vector2(HandReach, 0), arm.World);
                    // The emitter has to be at the hand before Emit, or the burst would appear
                    // where the previous one was.
                    Sparks.Transform.Position = Transform.TransformPoint(new Vector3(tip, 0));
                    Sparks.Emit(20);
                }
                Show();
            };
            // Shows both counts at zero before the first wave has finished.
            Show();
        }

        private void Show()
        {
            if (Caption != null)
                Caption.Text = string.Create(CultureInfo.InvariantCulture, $"Wave: <color=#2E86DEFF>{completions} completed</color>, <color=#E58E26FF>{events} wave_top events</color>");
        }
    }
}
