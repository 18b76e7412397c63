namespace Sumtopia.Platform.Product;

/// <summary>What the app says about itself.</summary>
public static class ProductInfo
{
    public const string ProductName = "Sumtopia";
}
