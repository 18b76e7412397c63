namespace Sumtopia.Platform.StoreReview;

/// <summary>Asks the store to let the player rate the game.</summary>
public interface IStoreReview
{
    void RequestReview();
}
