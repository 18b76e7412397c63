/*
 * Tests liveness uniformly: behaviours through their own flag, others by destruction and node
 * activity.
 */
namespace Sumtopia.Engine.World3D;

internal static class ComponentExtensions
{
    public static bool IsActiveAndEnabledComponent(this Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed && c.Node.ActiveInHierarchy;
}
