using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>Lets taps through only while the element is active in the hierarchy, wherever they land.</summary>
public sealed class IgnoreUiRaycastWhenInactive : Behaviour, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => Node.ActiveInHierarchy;
}
