using System.Security.Cryptography;
using System.Text;
using Engine.Scripting;

namespace Zelvo;

[ScriptFacing]
public static class EncodingHelper
{
    /// <summary>The MD5 digest of the text's bytes in the given encoding, as 32 lower-case hexadecimal digits.</summary>
    public static string Md5(string input, Encoding encoding) =>
        Convert.ToHexStringLower(MD5.HashData(encoding.GetBytes(input)));
}
