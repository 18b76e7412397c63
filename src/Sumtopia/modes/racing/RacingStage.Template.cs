/*
 * Builds the racing scene's nodes in code and wires them into RacingStage. BuildNodes makes the
 * stage with its sun, road, holders and music, then a separate camera node, and the bind joins the
 * two by filling the fields that the match and the road read. The sky and ambient colours reach
 * the global RenderSettings through ApplySky when the stage wakes, and are reset when it is
 * destroyed.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Modes.Racing;

public sealed partial class RacingStage
{
    private static readonly Color SkyTop = new(0.37f, 0.77f, 0.98f);
    private static readonly Color SkyHorizon = new(0.71f, 0.9f, 0.99f);

    // The sky's light at 1.3 on the few lit things (posts, barriers).
    private static readonly Color Ambient = new(0.78f, 0.86f, 0.92f);

    private static readonly Vector3 SunRotation = new(50f, -60f, 0f);
    private static readonly Color SunColor = new(0.45f, 0.42f, 0.36f);

    /// <summary>The sky picture hangs far ahead of the camera, its hills at the horizon.</summary>
    private static readonly Vector3 SkyPosition = new(0f, 80f, 450f);
    /// <summary>
    /// Centred 80 up and 450 ahead, the picture reaches 550 to each side, about 50 degrees off the
    /// camera's axis; a wider view would see past its edges.
    /// </summary>
    private static readonly Vector2 SkySize = new(1100f, 620f);

    /// <summary>
    /// Has to stay beyond the sky picture at 450 and the road shown up to 490 ahead, or they would
    /// be clipped.
    /// </summary>
    private const float FarClip = 1000f;
    private const float MusicVolume = 0.3f;

    /// <summary>The scene's nodes; the match manager's own node goes beside them.</summary>
    public static Node[] BuildNodes()
    {
        var stage = new Node("RacingStage")
            .With<RacingStage>()
            .Children(
                new Node("Sun").Turned(SunRotation).With<DirectionalLight>(l => l.Color = SunColor),
                new Node("City").At(RacingRoad.CityPosition).With<RacingRoad>(),
                new Node("PlayerHolder"),
                new Node("FinishLineHolder"),
                new Node("Music").With<AudioSource>(a =>
                {
                    a.Clip = CoreAssets.Clip("Music/racing");
                    a.Loop = true;
                    a.Volume = MusicVolume;
                }));
        var camera = BuildCamera();
        stage.Bind<RacingStage>((s, n) =>
        {
            s.playerHolder = n.NodeAt("PlayerHolder");
            s.finishLineHolder = n.NodeAt("FinishLineHolder");
            s.road = n.Get<RacingRoad>("City");
            // Segments become children of the road's own node, so their local x counts from
            // CityPosition. InitWays lays nothing while this node or the template list is unset.
            s.road.cityTranform = s.road.Node;
            s.road.listGroupWayTemplates = RacingRoad.SegmentTemplates;
            s.road.cameraTransform = camera.Transform;
            s.newcameraController = camera.GetComponent<CameraController>();
            s.sounds = [CoreAssets.Clip("Sounds/answer_right"), CoreAssets.Clip("Sounds/answer_wrong")];
            s.bgMusic = n.Get<AudioSource>("Music");
        });
        // The stage must stay first: BuildStage takes its RacingStage from nodes[0].
        return [stage, camera];
    }

    /// <summary>
    /// The sky is a child of the camera, so it moves and turns with it and the drive never brings
    /// it closer.
    /// </summary>
    private static Node BuildCamera() =>
        new Node("RacingCamera") { Tag = "MainCamera" }
            .At(CameraController.ChasePosition)
            .Turned(CameraController.ChaseRotation)
            .With<Camera>(c =>
            {
                c.Orthographic = false;
                c.FieldOfView = CameraController.ChaseFieldOfView;
                c.FarClip = FarClip;
            })
            .With<CameraController>()
            .Children(WorldNodes.Mesh("Sky", MeshFactory.Quad(SkySize.X, SkySize.Y), CoreAssets.Sprite("Backgrounds/racing_sky").Texture)
                .At(SkyPosition));
}
