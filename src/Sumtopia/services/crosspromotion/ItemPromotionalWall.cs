namespace Sumtopia.Services.CrossPromotion;

/// <summary>One promoted app.</summary>
public sealed class ItemPromotionalWall
{
    public string name = "";
    public string anim = "";

    /// <summary>Filled by the wall from the store-page patterns; whatever the data says is replaced.</summary>
    public string downloadLink = "";

    public string downloadAndroid = "";
    public string downloadiOS = "";
    public int startWeight;
    public bool showOnIOS;
}
