namespace Sumtopia.Online.Messages;

/// <summary>The master's verdict on a catch.</summary>
public enum ChooseStates
{
    Unknown = 0,
    Correct = 1,
    Incorrect = 2,
    Miss = 3,
}
