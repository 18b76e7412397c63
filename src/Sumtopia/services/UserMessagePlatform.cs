namespace Sumtopia.Services;

/// <summary>The consent stub: no tracking-authorisation request is asked for anywhere.</summary>
public static class UserMessagePlatform
{
    public static void RequestATT()
    {
    }
}
