using Engine;
using Engine.Host;
using Engine.Rendering;
using Engine.Scripting;

namespace Zelvo;

/// <summary>Shares a picture through the host's share services; the picture goes by file name in the share folder.</summary>
[ScriptFacing]
[WorldState]
public static class Share
{
    public const string TAPTAPSHARE_CLASS = "com.nolvi.taptapshare.Share";
    public const string REDBOOKSHARE_CLASS = "com.nolvi.redbook_share.Share";
    public const string ImageFileName = "saved_image.png";
    public const string ShareFolder = "share";

    private static JavaClass? TapTapShare_Class;
    private static JavaClass? RedBookShare_Class;
    private static JavaClass? hostActivityClass;

    public static void OnInit()
    {
        RedBookShare_Class ??= new JavaClass(REDBOOKSHARE_CLASS);
        RedBookShare_Class.CallStatic("InitRedBookShare", GetCurrentActivity());
    }

    /// <summary>Saves the picture, then shares it on channel 1 (TapTap) or 2 (RedBook). Nothing is shared when the picture could not be saved.</summary>
    public static void OnShare(string title, string contents, Texture2D texture, int channel)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var fileName = SaveImageToCache(texture.EncodeToPNG());
        var activity = GetCurrentActivity();
        if (fileName is null)
            return;
        switch (channel)
        {
            case 1:
                TapTapShare_Class ??= new JavaClass(TAPTAPSHARE_CLASS);
                TapTapShare_Class.CallStatic("share2Tap", activity, title, contents, fileName);
                break;
            case 2:
                RedBookShare_Class ??= new JavaClass(REDBOOKSHARE_CLASS);
                RedBookShare_Class.CallStatic("Share2RedBook", activity, title, contents, fileName);
                break;
        }
    }

    /// <summary>
    /// Replaces the one shared picture under the persistent data folder and returns its bare file name, or
    /// null when it could not be written (the previous picture then stays as it was).
    /// </summary>
    [ScriptHidden]
    public static string? SaveImageToCache(byte[] imageBytes)
    {
        try
        {
            var folder = PathHelper.GetPersistentDataPath(ShareFolder);
            Directory.CreateDirectory(folder);
            AtomicFile.Write(folder + "/" + ImageFileName, stream => stream.Write(imageBytes));
            return ImageFileName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError("Failed to save image: " + e.Message);
            return null;
        }
    }

    [ScriptHidden]
    public static JavaObject? GetCurrentActivity() => HostActivity.Through(ref hostActivityClass);

    internal static void Reset()
    {
        TapTapShare_Class = null;
        RedBookShare_Class = null;
        hostActivityClass = null;
    }
}
