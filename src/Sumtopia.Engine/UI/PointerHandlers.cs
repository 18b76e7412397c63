namespace Sumtopia.Engine.UI;

/// <summary>Receives pointer events; components implement the ones they need, the first on the hit's parent chain gets them.</summary>
public interface IPointerHandler
{
}
