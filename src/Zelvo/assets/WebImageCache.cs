using System.Security.Cryptography;
using System.Text;

namespace Zelvo;

/// <summary>
/// The web-image cache: one file per URL under "webimage/" in the temporary-cache folder, named by the lower-case
/// hexadecimal MD5 of the URL's ASCII bytes (a character outside ASCII counts as "?"), holding the bytes as downloaded.
/// </summary>
internal static class WebImageCache
{
    public const string Folder = "webimage/";

    public static string FileOf(string url) => PathHelper.GetTemporaryCachePath(Folder + NameOf(url));

    public static string NameOf(string url) => Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(url)));
}
