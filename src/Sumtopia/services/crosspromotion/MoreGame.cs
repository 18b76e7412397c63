namespace Sumtopia.Services.CrossPromotion;

/// <summary>The promotion list, as the remote key and the shipped file hold it.</summary>
public sealed class MoreGame
{
    public int version;
    public LanguageConfig? English;
    public CrossPromotionConfig? config;

    public List<ItemPromotionalWall> Items => English?.items ?? [];
}
