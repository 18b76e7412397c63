using Sumtopia.Engine;

namespace Sumtopia.Core.Startup;

/// <summary>Keeps the first object that carries it across scene loads; later copies stay in their own scenes.</summary>
public sealed class ObjectDontDestroy : Behaviour
{
    /// <summary>The kept object's component; none until the first one wakes.</summary>
    public static ObjectDontDestroy? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance != null) return;
        Instance = this;
        Node.DontDestroyOnLoad(Node);
    }

    // the kept object goes only at shutdown; a later host must be able to keep its own
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
