using System.Collections;
using System.Numerics;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Engine.Animation;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.World3D;
using Sumtopia.Online.Bots;
using Sumtopia.Online.Messages;

namespace Sumtopia.Modes.Racing;

/// <summary>
/// One car: every answer changes its speed, it drives along -x at each physics step while the match plays, reports
/// its crossing of the finish line once, and on the master thinks for a bot seat. Speeds are road units per step.
/// </summary>
public sealed partial class PlayerController : Behaviour
{
    public const string ANSWER_TRUE = "answer_true";
    public const string ANSWER_FALSE = "answer_false";

    public const int LuckyBoost = 2;
    public const int Boost = 1;
    public const int SlowDown = 0;
    public const int Cruise = -1;

    private const float LuckyMaxSpeed = 0.9f;
    private const float BoostMaxSpeed = 0.7f;
    private const float BotThinkInterval = 1f;
    private const float CoastFactor = 0.5f;

    private IMessageBroker broker = MessageBroker.Default;
    private bool reportedFinish;

    public WorldLabel? playerNameTextMesh;
    public ParticleSystem? powerUpFSX;
    public Animator? animator;

    public float CurrentSpeed;
    public int SpeedValue;
    public bool IsFinish;
    public bool IsBOT;
    public int PlayerIndex;
    public int indexPlayer;

    /// <summary>The match that runs the car; the car stands still while there is none or it does not play.</summary>
    public IRaceMatch? Match;

    public BotBrain? botBrain;
    public float defaultSpeed = 0.5f;
    public float maxSpeed = 0.7f;
    public float minSpeed = 0.3f;
    public float increaseSpeedFactor = 0.5f;
    public int roomConfigRange = 10;
    public float countTime;
    public int countAnswerTrue;
    public PlayerController? playerController_Master;
    public Camera? racingCamera;
    public Node? myPing;

    /// <summary>The line this car reports crossing; found by its "Gold" tag when the car first steps.</summary>
    public FinishLineManager? FinishLine;

    public bool IsPlaying => Match?.IsPlaying == true;

    [Inject]
    public void Construct(IMessageBroker broker) => this.broker = broker;

    protected override void Start()
    {
        botBrain ??= GetComponent<BotBrain>();
        botBrain?.InitBotBrain(roomConfigRange);
        countAnswerTrue = 0;
        IsFinish = false;
    }

    public void SetAnswer_Question(int code)
    {
        if (code == LuckyBoost)
        {
            maxSpeed = LuckyMaxSpeed;
            SetAnswer_True();
        }
        else if (code == Boost)
        {
            maxSpeed = BoostMaxSpeed;
            SetAnswer_True();
        }
        else SetAnswer_False();
        SpeedValue = code;
    }

    public void SetAnswer_True()
    {
        animator?.SetTrigger(ANSWER_TRUE);
        countAnswerTrue++;
    }

    public void SetAnswer_False() => animator?.SetTrigger(ANSWER_FALSE);

    public void UpdateName(string name)
    {
        if (playerNameTextMesh != null) playerNameTextMesh.Text = "<color=#ffffffff>" + name + "</color>";
    }

    public void UpdateLocalPlayerName(string name)
    {
        if (playerNameTextMesh != null) playerNameTextMesh.Text = "<color=#00FFF3FF>" + name + "</color>";
        ShowAnimationMyPing();
    }

    public void ShowAnimationMyPing()
    {
        if (myPing == null) return;
        myPing.SetActive(true);
        var t = myPing.Transform;
        t.TweenRotate(PingSpin, PingTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        t.TweenScale(PingPulse, PingTime).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        t.TweenLocalMove(PingBob, PingTime).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Arms the bot loop on the master: <paramref name="reference"/> is the master's own car.</summary>
    public void SetInitBOT(PlayerController reference)
    {
        playerController_Master = reference;
        IsBOT = true;
        ActiveBot();
    }

    /// <summary>One think of the bot; the brain answers at once with a delay and a code.</summary>
    public void ActiveBot()
    {
        if (botBrain == null) return;
        var reference = playerController_Master?.countAnswerTrue ?? 0;
        botBrain.Bot_Thinking((int)MathF.Floor(countTime), reference, countAnswerTrue,
            (delay, code) => StartRoutine(BotAnswer(delay, code)), GameModes.Racing);
    }

    private IEnumerator BotAnswer(float delay, int code)
    {
        yield return new WaitForSeconds(delay);
        if (IsFinish) yield break;
        // An answer that comes while the car changes speed is lost.
        if (SpeedValue == Cruise) broker.Publish(new BotInternalMessage(PlayerIndex, code));
        if (!IsPlaying || IsFinish) yield break;
        yield return new WaitForSeconds(BotThinkInterval);
        if (IsBOT) ActiveBot();
    }

    protected override void Update() => countTime += Time.DeltaTime;

    protected override void FixedUpdate()
    {
        if (!IsPlaying) return;
        Step(increaseSpeedFactor * Time.FixedDeltaTime);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X - CurrentSpeed * Time.TimeScale, p.Y, p.Z);
        CheckFinishLine();
    }

    private void Step(float f)
    {
        if (IsFinish)
        {
            if (CurrentSpeed > 0f) CurrentSpeed = MathF.Max(0f, CurrentSpeed - f * CoastFactor);
            return;
        }
        switch (SpeedValue)
        {
            case Boost or LuckyBoost:
                if (SpeedValue == LuckyBoost && powerUpFSX != null && !powerUpFSX.IsPlaying) powerUpFSX.Play();
                if (CurrentSpeed < maxSpeed) CurrentSpeed += f;
                if (CurrentSpeed >= maxSpeed) SpeedValue = Cruise;
                break;
            case SlowDown:
                if (CurrentSpeed > minSpeed) CurrentSpeed -= f;
                if (CurrentSpeed <= minSpeed) SpeedValue = Cruise;
                break;
            default:
                if (powerUpFSX != null && powerUpFSX.IsPlaying) powerUpFSX.Stop();
                CurrentSpeed = CurrentSpeed < defaultSpeed
                    ? MathF.Min(defaultSpeed, CurrentSpeed + f)
                    : MathF.Max(defaultSpeed, CurrentSpeed - f);
                break;
        }
    }

    // A test of the car's x against the line's after each move, so no speed can jump the line unseen.
    private void CheckFinishLine()
    {
        if (reportedFinish) return;
        if (FinishLine == null || FinishLine.IsDestroyed)
        {
            FinishLine = Tags.FindWithTag(FinishLineManager.Tag)?.GetComponent<FinishLineManager>();
            if (FinishLine == null) return;
        }
        if (Transform.Position.X > FinishLine.LineX) return;
        reportedFinish = true;
        broker.Publish(new ReachFinishLineInternalMessage { PlayerIndex = PlayerIndex });
        IsBOT = false;
        CurrentSpeed = defaultSpeed;
        SpeedValue = Cruise;
        // A finished car only coasts, so the cruise step that would end a lucky boost's effect never comes.
        if (powerUpFSX != null && powerUpFSX.IsPlaying) powerUpFSX.Stop();
    }
}
