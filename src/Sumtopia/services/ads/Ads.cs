namespace Sumtopia.Services.Ads;

/// <summary>One ad unit of the shipped list.</summary>
public sealed class Ads
{
    public string name = "";
    public string id = "";
    public string type = "";
    public bool is_designed_for_families;
    public int position;

    // Absent from an entry means the unit suits low-memory machines too.
    public bool IsForDeviceLowMemory = true;
}
