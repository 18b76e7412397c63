using System.Numerics;
using Sumtopia.Engine.Animation;
using Sumtopia.Engine.Lines;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Engine.Tests.Support;

/// <summary>
/// A headless game with one of each kind of drawn thing, all still once it has settled: two sprites, a hidden
/// sprite, a label, a line, a trail, a particle system that has not started, a sprite-frame animation that is
/// stopped, and a 3D view (perspective camera drawing into a texture shown on screen) with a box.
/// The null backend records, so <see cref="Presented"/> is what reached the device.
/// </summary>
public sealed class StillScene : IDisposable
{
    public StillScene()
    {
        Game = new HeadlessGame();
        Game.Host.SetScreenSize(1280, 720);
        Game.EmptyScene();

        var camera = new Node("Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        Backend = (NullRenderBackend)Game.Presentation().Backend;
        Backend.Record = true;
        Backend.DrawGlyphs = true;

        Front = AddSprite("Front", new Vector3(0, 0, 0), 1);
        Back = AddSprite("Back", new Vector3(1, 0, 0), 0);
        HiddenSprite = AddSprite("Hidden", new Vector3(-1, 0, 0), 2);
        HiddenSprite.Node.SetActive(false);
        Picture = Front.Sprite!.Texture;

        var canvasNode = new Node("Canvas", new RectTransform());
        canvasNode.AddComponent<Canvas>();
        var labelNode = new Node("Label", new RectTransform { SizeDelta = new Vector2(600, 100) });
        labelNode.SetParent(canvasNode, false);
        Label = labelNode.AddComponent<Label>();
        Label.Font = TestFonts.Andika;
        Label.Text = "Score 10";

        Line = new Node("Line").AddComponent<LineRenderer>();
        Line.SetPositions([new Vector3(-2, -2, 0), new Vector3(2, -2, 0)]);
        Trail = new Node("Trail").AddComponent<TrailRenderer>();
        Trail.Transform.Position = new Vector3(-3, 2, 0);

        Particles = new Node("Particles").AddComponent<ParticleSystem>();
        Particles.Seed = 3;
        Particles.Settings = new ParticleSettings { PlayOnAwake = false, RateOverTime = 30f, StartLifetime = (5f, 5f), StartSpeed = (1f, 1f) };

        Animation = Back.Node.AddComponent<SpriteFrameAnimation>();
        Animation.PlayOnStart = false;
        Animation.Frames = [Back.Sprite!, Sprite.FromTexture(Texture.SolidColor(Color.Green, name: "frame 2"))];

        var view = new RenderTexture(320, 180, name: "3D view");
        WorldCamera = new Node("WorldCamera").AddComponent<Camera>();
        WorldCamera.Orthographic = false;
        WorldCamera.TargetTexture = view;
        WorldCamera.Transform.Position = new Vector3(100, 1, -5);
        Box = new Node("Box").AddComponent<MeshRenderer>();
        Box.Mesh = MeshFactory.Box(Vector3.One);
        Box.Transform.Position = new Vector3(100, 0, 0);
        var screen = new Node("ViewOnScreen").AddComponent<SpriteRenderer>();
        screen.Sprite = Sprite.FromTexture(view);
        screen.Transform.LocalPosition = new Vector3(0, 3, 0);

        Game.Step(5);
    }

    public HeadlessGame Game { get; }
    public NullRenderBackend Backend { get; }
    public SpriteRenderer Front { get; }
    public SpriteRenderer Back { get; }
    public SpriteRenderer HiddenSprite { get; }
    public Texture Picture { get; }
    public Label Label { get; }
    public LineRenderer Line { get; }
    public TrailRenderer Trail { get; }
    public ParticleSystem Particles { get; }
    public SpriteFrameAnimation Animation { get; }
    public Camera WorldCamera { get; }
    public MeshRenderer Box { get; }

    /// <summary>Frame numbers that reached the device.</summary>
    public IReadOnlyList<int> Presented => Backend.PresentedFrames;

    /// <summary>Runs frames and gives the numbers of those among them that reached the device.</summary>
    public List<int> PresentedDuring(int frames)
    {
        int before = Presented.Count;
        Game.Step(frames);
        return Presented.Skip(before).ToList();
    }

    private static SpriteRenderer AddSprite(string name, Vector3 position, int order)
    {
        var sprite = new Node(name).AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.FromTexture(Texture.SolidColor(Color.White, name: name));
        sprite.Transform.LocalPosition = position;
        sprite.SortingOrder = order;
        return sprite;
    }

    public void Dispose() => Game.Dispose();
}
