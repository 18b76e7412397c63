namespace Sumtopia.Online.Chat;

/// <summary>Presence numbers. A connected user counts as <see cref="Online"/> until it sets a status.</summary>
public static class ChatUserStatus
{
    public const int Offline = 0;
    public const int Online = 2;
    public const int LookingForGame = 5;
}
