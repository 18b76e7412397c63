namespace Sumtopia.Online.Chat;

/// <summary>Method names of the chat hub: calls to the server and the pushes it sends back.</summary>
public static class ChatHubMethods
{
    // client -> server
    public const string Connect = "Connect";
    public const string SetStatus = "SetStatus";
    public const string AddFriends = "AddFriends";
    public const string RemoveFriends = "RemoveFriends";
    public const string Subscribe = "Subscribe";
    public const string Unsubscribe = "Unsubscribe";
    public const string Publish = "Publish";
    public const string SendPrivate = "SendPrivate";

    // server -> client
    public const string StatusUpdate = "StatusUpdate";
    public const string ChannelMessages = "ChannelMessages";
    public const string PrivateMessage = "PrivateMessage";
    public const string Replaced = "Replaced";
}
