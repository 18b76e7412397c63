namespace Sumtopia.Engine.Tests.Animation;

/// <summary>The relay a 3D model carries: clip events land here by method name.</summary>
public sealed class ClipEventLog : Behaviour
{
    public List<string> Calls { get; } = [];

    public Func<int> FrameOf { get; set; } = () => 0;

    public Action<string>? OnCall { get; set; }

    private void Add(string call)
    {
        Calls.Add($"{call}@{FrameOf()}");
        OnCall?.Invoke(call);
    }

    public void Animation_Idle_Start() => Add("Idle_Start");

    public void SetAnimation_Finished_Answer() => Add("Finished_Answer");

    public void Animation_BallInBasket() => Add("BallInBasket");

    public void Shout(string word) => Add("Shout:" + word);
}
