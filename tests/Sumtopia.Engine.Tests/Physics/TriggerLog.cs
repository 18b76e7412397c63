/*
 * Collects trigger callbacks from every instance in one static list, so tests can check the order
 * across both sides; clear it and set `StepOf` before stepping.
 */
using Sumtopia.Engine.Physics;

namespace Sumtopia.Engine.Tests.Physics;

/// <summary>Writes "who:enter:other@step" for each trigger callback it hears.</summary>
public sealed class TriggerLog : Behaviour, ITriggerHandler2D
{
    public static List<string> Entries { get; } = [];

    public static Func<int> StepOf { get; set; } = () => 0;

    public Action<Collider2D>? OnEnter { get; set; }

    public void OnTriggerEnter2D(Collider2D other)
    {
        Entries.Add($"{Name}:enter:{other.Name}@{StepOf()}");
        // Runs after the entry is added, so whatever the handler causes is logged later.
        OnEnter?.Invoke(other);
    }

    public void OnTriggerExit2D(Collider2D other) => Entries.Add($"{Name}:exit:{other.Name}@{StepOf()}");
}
