using System.Globalization;

namespace Sumtopia.Profile;

/// <summary>How an age reads on screen: 20 is the top of the slider and means "20 or more".</summary>
public static class AgeText
{
    public const int TopAge = 20;

    /// <summary>The settings layer's text: an unset age (0) shows the digit 0.</summary>
    public static string Of(int age) => age == TopAge ? "20+" : age.ToString(CultureInfo.InvariantCulture);

    /// <summary>The age popup's text: "-" while no age is chosen.</summary>
    public static string OfSlider(float value) => value == 0 ? "-" : Of((int)value);
}
