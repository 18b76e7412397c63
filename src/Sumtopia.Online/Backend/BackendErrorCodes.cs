namespace Sumtopia.Online.Backend;

/// <summary>The "error" texts of the backend's error bodies.</summary>
public static class BackendErrorCodes
{
    public const string NameTaken = "name_taken";
    public const string InvalidName = "invalid_name";
    public const string InvalidRequest = "invalid_request";
    public const string NotFound = "not_found";
    public const string Forbidden = "forbidden";
}
