using Sumtopia.Engine;

namespace Sumtopia.Core;

/// <summary>Connects a popup's close button to its handler.</summary>
internal static class CloseButtonClicks
{
    public static void Attach(Node button, Action onClick)
    {
    }

    public static void Detach(Node button)
    {
    }
}
