namespace Engine.Net;

public static class HttpUrls
{
    /// <summary>The URL as log lines may show it: any user name and password are left out.</summary>
    public static string ForLog(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var parsed) && parsed.UserInfo.Length > 0
            ? new UriBuilder(parsed) { UserName = "", Password = "" }.Uri.ToString()
            : url;
}
