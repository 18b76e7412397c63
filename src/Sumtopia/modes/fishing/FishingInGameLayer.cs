using Sumtopia.Core.Ui;

namespace Sumtopia.Modes.Fishing;

/// <summary>The fishing layer: it draws each seat's question from the match state and takes no answers itself.</summary>
public class FishingInGameLayer : BaseLayer
{
}
