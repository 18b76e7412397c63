/*
 * Builds the car templates, one per car of the game configuration, which differ only in name and
 * sprite. The root carries the PlayerController, the bot brain and the animator; below it hang the
 * turning body with its sprite, the name label, the lucky boost's sparkles and the hidden marker
 * of the local car. The binding at the end of BuildTemplate looks these parts up by node path and
 * stores them in the controller's and CarFacing's fields, so a renamed node must be renamed there
 * and in Clips too. Clips supplies the short answer animations that SetAnswer_True and
 * SetAnswer_False trigger.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Animation;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Engine.World3D;
using Sumtopia.Online.Bots;

namespace Sumtopia.Modes.Racing;

public sealed partial class PlayerController
{
    /// <summary>Template names are this followed by the character id.</summary>
    public const string TemplatePrefix = "car_0";

    /// <summary>
    /// The sprite quad stands on its bottom edge, so the car reaches up to y 3.2; the name at 3.4
    /// and the marker at 4.4 are placed to clear it.
    /// </summary>
    private const float CarSize = 3.2f;
    private const float SpriteCutoff = 0.5f;
    private static readonly Vector3 NameOffset = new(0, 3.4f, 0);
    private const float NameSize = 30f;

    private static readonly Vector3 PingPosition = new(0, 4.4f, 0);
    private static readonly Vector3 PingSpin = new(0, 180, 0);
    private static readonly Vector3 PingPulse = new(1.2f, 1.2f, 1.2f);
    /// <summary>
    /// A target position, not an offset: the marker's yoyo move runs between PingPosition's 4.4 and
    /// this 4.8, so changing one alone changes the swing.
    /// </summary>
    private static readonly Vector3 PingBob = new(0, 4.8f, 0);
    private const float PingTime = 0.5f;
    private const float PingSize = 1.1f;

    private const float HopHeight = 0.9f;
    private const float HopTime = 0.4f;
    private const float WobbleAngle = 14f;
    private const float WobbleTime = 0.5f;

    /// <summary>
    /// The zero belongs to the prefix and is no padding: id 3 gives "car_03", id 12 gives
    /// "car_012".
    /// </summary>
    public static string TemplateName(int characterId) => TemplatePrefix + characterId;

    /// <summary>One template per car of the game configuration, each drawing the car's shipped sprite.</summary>
    public static void RegisterTemplates(GameConfigModel config)
    {
        foreach (var car in config.Cars)
        {
            // Each pass of the loop has its own car and sprite, so the builder captured below
            // keeps drawing its own car.
            var sprite = car.AssetPath;
            Templates.Register(TemplateName(car.Id), () => BuildTemplate(TemplateName(car.Id), sprite));
        }
    }

    internal static Node BuildTemplate(string name, string spritePath)
    {
        var texture = CoreAssets.Sprite(spritePath).Texture;
        var root = new Node(name)
            .With<PlayerController>()
            .With<BotBrain>()
            .With<Animator>(a => a.Controller = Clips())
            .Children(
                new Node("Body").With<CarFacing>().Children(
                    WorldNodes.Mesh("Sprite", CarFacing.Quad(CarSize, mirrored: false), texture, cutoff: SpriteCutoff)),
                new Node("Name").With<WorldLabel>(l =>
                {
                    l.Offset = NameOffset;
                    l.FontSize = NameSize;
                    l.Font = FontLibrary.Load(TemplateNodes.TitleFont);
                }),
                new Node("PowerUp").With<ParticleSystem>(p =>
                {
                    p.Texture = CoreAssets.Sprite("Sprites/Common/sparkles").Texture;
                    // Step plays this on a lucky boost and stops it on cruising, hence no play on
                    // awake.
                    p.Settings = new ParticleSettings
                    {
                        PlayOnAwake = false, RateOverTime = 24, StartLifetime = (0.5f, 0.8f), StartSpeed = (1.5f, 3f),
                        StartSize = (0.5f, 0.9f), ConeAngle = 50f, ShapeRadius = 1f, SimulationSpace = ParticleSpace.World,
                        ColorOverLifetime = Gradient.FadeOut(Color.White),
                    };
                }).At(new Vector3(0, 1.2f, 0)),
                WorldNodes.Mesh("MyPing", MeshFactory.Quad(PingSize, PingSize), CoreAssets.Sprite("Sprites/Common/star").Texture,
                    cutoff: SpriteCutoff).At(PingPosition).Hidden());
        return root.Bind<PlayerController>((c, n) =>
        {
            c.playerNameTextMesh = n.Get<WorldLabel>("Name");
            c.powerUpFSX = n.Get<ParticleSystem>("PowerUp");
            c.animator = n.GetComponent<Animator>();
            c.botBrain = n.GetComponent<BotBrain>();
            c.myPing = n.NodeAt("MyPing");
            var facing = n.Get<CarFacing>("Body");
            facing.Car = c;
            facing.Renderer = n.Get<MeshRenderer>("Body/Sprite");
            // CarFacing swaps the renderer's mesh between the two, so the unmirrored one the
            // sprite was built with is kept here before any swap.
            facing.NoseLeft = facing.Renderer.Mesh;
            facing.NoseRight = CarFacing.Quad(CarSize, mirrored: true);
        });
    }

    /// <summary>Driving holds still; a right answer hops the car, a wrong one wobbles it, then it drives on.</summary>
    private static AnimatorController Clips()
    {
        // The clips move the sprite, not its parents: the physics step moves the root and
        // CarFacing turns the body, so a hop or wobble adds to both without being overwritten.
        const string sprite = "Body/Sprite";
        var controller = new AnimatorController();
        // Without curves this state moves nothing, so the answer clips have to bring the sprite
        // back to zero themselves.
        controller.AddState("drive", new AnimationClip("drive", [], length: 1f, loop: true), isDefault: true);
        // Up 0.9 at 0.2 s and down again at 0.4 s.
        controller.AddState(ANSWER_TRUE, new AnimationClip(ANSWER_TRUE,
        [
            new TransformCurve(sprite, TransformProperty.LocalPosition, new Vector3Curve(
                (0f, Vector3.Zero), (HopTime * 0.5f, new Vector3(0, HopHeight, 0)), (HopTime, Vector3.Zero))),
        ]));
        // Tilts to 14 degrees at 0.125 s, to -14 at 0.3 s and is level at 0.5 s.
        controller.AddState(ANSWER_FALSE, new AnimationClip(ANSWER_FALSE,
        [
            new TransformCurve(sprite, TransformProperty.LocalEulerAngles, new Vector3Curve(
                (0f, Vector3.Zero), (WobbleTime * 0.25f, new Vector3(0, 0, WobbleAngle)),
                (WobbleTime * 0.6f, new Vector3(0, 0, -WobbleAngle)), (WobbleTime, Vector3.Zero))),
        ]));
        // State and trigger share one name, so SetTrigger with the constant is enough to enter the
        // clip from whichever state is current.
        controller.AddAnyStateTransition(ANSWER_TRUE, ANSWER_TRUE, duration: 0f);
        controller.AddAnyStateTransition(ANSWER_FALSE, ANSWER_FALSE, duration: 0f);
        controller.AddTransition(ANSWER_TRUE, "drive", exitTime: 1f, duration: 0f);
        controller.AddTransition(ANSWER_FALSE, "drive", exitTime: 1f, duration: 0f);
        return controller;
    }
}
