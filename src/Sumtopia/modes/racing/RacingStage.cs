using Sumtopia.Engine;
using Sumtopia.Engine.Audio;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Modes.Racing;

/// <summary>
/// The racing scene's own objects, for the match that runs in it: the holders of the cars and the finish line, the
/// road, the chase camera, the answer clips and the music. It puts up the racing sky and clears it when the scene goes.
/// </summary>
public sealed partial class RacingStage : Behaviour
{
    public Node? playerHolder;
    public Node? finishLineHolder;
    public RacingRoad? road;
    public CameraController? newcameraController;

    /// <summary>[0] the right-answer clip, [1] the wrong-answer clip.</summary>
    public AudioClip[] sounds = [];

    public AudioSource? bgMusic;

    protected override void Awake() => ApplySky();

    protected override void OnDestroy() => RenderSettings.Reset();

    public static void ApplySky()
    {
        RenderSettings.Reset();
        RenderSettings.SkyTop = SkyTop;
        RenderSettings.SkyHorizon = SkyHorizon;
        RenderSettings.AmbientLight = Ambient;
    }
}
