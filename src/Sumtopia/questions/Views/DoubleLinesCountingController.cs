using System.Numerics;
using Sumtopia.Engine;

namespace Sumtopia.Questions.Views;

/// <summary>Two rows of counting icons, one just above and one just below the holder's centre.</summary>
public partial class DoubleLinesCountingController : Behaviour
{
    public SingleLineCountingController line1Controller = null!;
    public SingleLineCountingController line2Controller = null!;

    public void Show(int firstCount, int secondCount, int iconIndex, float iconSize)
    {
        var offset = iconSize * 0.5f + 1;
        line1Controller.Transform.LocalPosition = new Vector3(0, offset, 0);
        line2Controller.Transform.LocalPosition = new Vector3(0, -offset, 0);
        line1Controller.Show(firstCount, iconIndex, iconSize);
        line2Controller.Show(secondCount, iconIndex, iconSize);
    }
}
