using Sumtopia.Core.Models;

namespace Sumtopia.Core.Ui;

/// <summary>A fishing variant of <see cref="EndGameLayerInput"/>.</summary>
public sealed class FishingEndGameLayerInput : BaseViewInput
{
    public List<FishingPlayerResult> PlayerResults = [];
    public long Duration;
}
