namespace Sumtopia.Modes.Fishing;

/// <summary>The fishing match's state for the whole run: one instance, bound at start-up; the fishing mode fills it.</summary>
public sealed class FishingMatchState
{
}
