using Sumtopia.Engine;

namespace Sumtopia.Core.Ui;

/// <summary>Tags a button with an index set in the scene.</summary>
public sealed class ButtonIndexController : Behaviour
{
    public int buttonIndex;

    public int ButtonIndex => buttonIndex;
}
