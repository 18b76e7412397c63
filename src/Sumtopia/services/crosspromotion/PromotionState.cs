using System.Runtime.CompilerServices;
using Sumtopia.Engine;

namespace Sumtopia.Services.CrossPromotion;

/// <summary>The promotion components' static instances, kept per game host like the rest of the service layer.</summary>
public sealed class PromotionState
{
    private static readonly ConditionalWeakTable<GameHost, PromotionState> ByHost = new();
    private static readonly PromotionState Detached = new();

    public PromotionRemoteConfig? Remote;
    public CrossPromotionWeightManager? Weights;
    public DownloadZipResource? Download;

    public static PromotionState Current => GameHost.Current is { } host ? ByHost.GetValue(host, static _ => new PromotionState()) : Detached;

    /// <summary>The one-copy rule of these components: a later copy removes itself, the component only.</summary>
    internal static bool Claim<T>(ref T? instance, T candidate) where T : Behaviour
    {
        if (instance != null && instance != candidate && !instance.IsDestroyed)
        {
            Node.Destroy(candidate);
            return false;
        }
        instance = candidate;
        return true;
    }
}
