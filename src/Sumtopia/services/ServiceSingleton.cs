using Sumtopia.Engine;

namespace Sumtopia.Services;

/// <summary>The service components' one-copy rule: the first copy is recorded and kept across loads, a later one removes its object.</summary>
internal static class ServiceSingleton
{
    public static bool Claim<T>(ref T? instance, T candidate) where T : Behaviour
    {
        if (instance != null && instance != candidate && !instance.IsDestroyed)
        {
            Node.Destroy(candidate.Node);
            return false;
        }
        instance = candidate;
        if (candidate.Node.Parent == null) Node.DontDestroyOnLoad(candidate.Node);
        return true;
    }
}
