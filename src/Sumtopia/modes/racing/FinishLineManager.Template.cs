/*
 * Builds the finish line as a node tree: a flag stripe on the road, a flag banner between two
 * posts, and a confetti emitter at the top of each post. RegisterTemplate hands BuildTemplate to
 * the template registry under TemplateName, which the match instantiates by that name, so
 * registration has to come first. The root lies at the middle of the road, so the paired parts
 * mirror each other in z. The binding fills listParticles, through which the manager later starts
 * and stops the confetti.
 */
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Modes.Racing;

public sealed partial class FinishLineManager
{
    public const string TemplateName = "FinishLine2";

    /// <summary>
    /// The limit is exclusive: a car exactly 70 units away does not start the confetti yet. At the
    /// default 0.5 units per step, that is 140 steps before the line.
    /// </summary>
    public const float EffectsDistance = 70f;

    /// <summary>The line's place in its holder: <paramref name="racingDistance"/> along -x, across the middle of the road.</summary>
    public static Vector3 PlacedAt(float racingDistance) => new(-racingDistance, 0.07934262f, 167.7399f);

    /// <summary>
    /// Half the road plus a margin: 9.9 + 0.8 = 10.7. A post is 0.7 wide, so its inner face stands
    /// 0.45 outside the road's edge.
    /// </summary>
    private const float HalfSpan = RaceTrack.RoadWidth * 0.5f + 0.8f;
    private const float PostHeight = 7.5f;
    private static readonly Vector3 PostSize = new(0.7f, PostHeight, 0.7f);
    private static readonly Color PostColor = new(0.98f, 0.36f, 0.42f);
    private const float BannerHeight = 1.8f;
    /// <summary>
    /// Twelve repeats over the banner's 21.4 units make each about 1.8 long, close to BannerHeight,
    /// so the flag is hardly stretched. The stripe's 9.6 repeats over 19.8 units come to about 2.1,
    /// near its width of 2.
    /// </summary>
    private const float FlagTiles = 12f;

    public static void RegisterTemplate() => Templates.Register(TemplateName, BuildTemplate);

    internal static Node BuildTemplate()
    {
        var flag = CoreAssets.Sprite("Sprites/Racing/finish_flag").Texture;
        // Standing planes face the road's length: up (+y) turned to -x.
        var standing = new Vector3(-90, 90, 0);
        return new Node(TemplateName)
            .Tagged(Tag)
            .With<FinishLineManager>()
            .Children(
                WorldNodes.Mesh("Stripe", MeshFactory.Plane(2f, RaceTrack.RoadWidth, new Vector2(1, FlagTiles * 0.8f)), flag)
                    .At(new Vector3(0, 0.02f, 0)),
                WorldNodes.Mesh("PostLeft", MeshFactory.Box(PostSize), color: PostColor, lit: true)
                    .At(new Vector3(0, PostHeight * 0.5f, -HalfSpan)),
                WorldNodes.Mesh("PostRight", MeshFactory.Box(PostSize), color: PostColor, lit: true)
                    .At(new Vector3(0, PostHeight * 0.5f, HalfSpan)),
                WorldNodes.Mesh("Banner", MeshFactory.Plane(HalfSpan * 2f, BannerHeight, new Vector2(FlagTiles, 1)), flag)
                    .At(new Vector3(0, PostHeight - BannerHeight * 0.5f, 0)).Turned(standing),
                Confetti("ConfettiLeft", new Vector3(0, PostHeight, -HalfSpan)),
                Confetti("ConfettiRight", new Vector3(0, PostHeight, HalfSpan)))
            .Bind<FinishLineManager>((f, n) =>
                f.listParticles = [n.Get<ParticleSystem>("ConfettiLeft"), n.Get<ParticleSystem>("ConfettiRight")]);
    }

    /// <summary>
    /// Hidden and not playing on awake, so nothing shows until ShowParticle_Finished activates the
    /// node and plays it; looping then keeps it emitting until EndParicle_Finished.
    /// </summary>
    private static Node Confetti(string name, Vector3 at) =>
        new Node(name).With<ParticleSystem>(p =>
        {
            p.Texture = CoreAssets.Sprite("Sprites/Common/confetti").Texture;
            p.Settings = new ParticleSettings
            {
                PlayOnAwake = false, Looping = true, RateOverTime = 40, StartLifetime = (1.8f, 2.6f), StartSpeed = (6f, 9f),
                StartSize = (0.6f, 1.1f), ConeAngle = 35f, GravityModifier = 0.5f, SimulationSpace = ParticleSpace.World,
                ColorOverLifetime = Gradient.FadeOut(Color.White),
            };
        }).At(at).Hidden();
}
