using System.Diagnostics;
using Sumtopia.Core.Models;
using Sumtopia.Modes.Common;

namespace Sumtopia.Tests.Support;

/// <summary>
/// The real server with the fixture's game-side stacks on it, and one whole game (the screen client) whose screens
/// run on its own headless host. Waits step both hosts and fail after the fixture's real-time limit.
/// </summary>
public sealed class LobbyWorld : IDisposable
{
    public LobbyWorld(int stacks)
    {
        World = OnlineWorld.WithServer(stacks);
        Screen = new BootGame(World.Server!.BaseUrl);
        Screen.Start();
        Entries = TestMatchEntries.Install(Screen);
    }

    public OnlineWorld World { get; }

    public BootGame Screen { get; }

    public TestMatchEntries Entries { get; }

    public GameStack this[int index] => World[index];

    public void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > OnlineWorld.RealTimeLimit) Assert.Fail("timed out waiting until " + what);
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps both hosts for a stretch of game time.</summary>
    public void StepSeconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f) Step();
    }

    public T Await<T>(Task<T> task, string what)
    {
        StepUntil(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Puts the screen client online and in the lobby, and every stack in the lobby.</summary>
    public void ConnectAll()
    {
        Screen.StepUntil(() => !Screen.GameService.IsOfflineMode && Screen.Network.InLobby, "the screen client is in the lobby");
        foreach (var stack in World.Stacks) Assert.True(Await(stack.ConnectOnline(), "stack " + stack.Index + " connects"));
        StepUntil(() => World.Stacks.All(s => s.Network.InLobby), "every stack is in the lobby");
    }

    /// <summary>The configuration both the screen client and the stacks use.</summary>
    public static RoomConfigInfo Config() => new() { Range = 10, QuestionTypeList = [global::Sumtopia.Questions.QuestionTypes.IntegerAddition] };

    // The screen client steps last: what the test starts between frames finds its host as the current one.
    private void Step()
    {
        World.Game.Step();
        Screen.Game.Step();
    }

    public void Dispose()
    {
        Screen.Dispose();
        World.Dispose();
    }
}
