using System.Collections;
using Sumtopia.Engine;

namespace Sumtopia.Services;

/// <summary>The wait every outside-service user runs when it starts: find the readiness check, then initialise once it succeeded.</summary>
internal static class ReadinessWait
{
    public static IEnumerator checkInitServicesRoutine(Action initialize)
    {
        QuillCheckInitServices? check;
        while ((check = QuillCheckInitServices.GetInstance()) == null) yield return new WaitForSeconds(1f);
        check.RunWhenReady(initialize);
    }
}
