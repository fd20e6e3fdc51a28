using System.Reflection;
using System.Text.Json;
using Engine;

namespace Zelvo;

/// <summary>
/// Reads configuration classes from the packed copy of their file, overlaid by the persistent copy, and caches one
/// object per class. Every public field of the persistent result replaces the packed value, so a key that the
/// persistent copy lacks takes the class default. Main thread only.
/// </summary>
[WorldState(StateLifetime.Process, ResetMethod = nameof(ResetCache))]
public static class AppConfigManager
{
    private static readonly Dictionary<Type, IAppConfig> mCache = [];

    public static T Get<T>() where T : IAppConfig, new() => (T)Get(typeof(T));

    public static IAppConfig Get(Type type)
    {
        if (mCache.TryGetValue(type, out var cached))
            return cached;
        var config = PackedCopyReads.Take(type) ?? LoadFromStreamingAssets(type) ?? Create(type);
        var overlay = LoadFromPersistent(type);
        if (overlay is not null)
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                field.SetValue(config, field.GetValue(overlay));
        mCache[type] = config;
        return config;
    }

    /// <summary>
    /// Reads the packed copy of the class on a worker thread, so that the class's first read finds it ready; that read
    /// still overlays the persistent copy, and meets any failure of the packed copy itself.
    /// </summary>
    public static Task PreparePackedCopy<T>() where T : IAppConfig, new() => PackedCopyReads.Start(typeof(T), LoadFromStreamingAssets);

    public static T? LoadFromStreamingAssets<T>() where T : IAppConfig, new() => (T?)LoadFromStreamingAssets(typeof(T));

    /// <summary>A new object read from the packed copy, or null when the packed assets hold none.</summary>
    public static IAppConfig? LoadFromStreamingAssets(Type type)
    {
        var fileName = FileNameOf(type);
        if (!StreamingAssetsHelper.Exists(fileName))
            return null;
        return AppConfigJson.Read(type, StreamingAssetsHelper.Load(fileName));
    }

    /// <summary>Writes the configuration as indented JSON into the project's packed-assets folder, replacing its file whole.</summary>
    internal static void SaveToStreamingAssets(IAppConfig config) =>
        AtomicFile.Write(ProjectPathHelper.StreamingAssets + "/" + FileNameOf(config.GetType()), stream => stream.Write(AppConfigJson.Write(config)));

    public static T? LoadFromPersistent<T>() where T : IAppConfig, new() => (T?)LoadFromPersistent(typeof(T));

    /// <summary>A new object read from the persistent copy, or null when there is none or it is not valid for the class.</summary>
    public static IAppConfig? LoadFromPersistent(Type type)
    {
        var path = PersistentPath(type);
        var bytes = FileHelper.ReadAllBytes(path);
        if (bytes is null)
            return null;
        try
        {
            return AppConfigJson.Read(type, bytes);
        }
        catch (JsonException e)
        {
            Log.Error("[AppConfigManager]忽略无效的配置文件：" + path + " " + e.Message);
            return null;
        }
    }

    public static void Reset<T>() where T : IAppConfig => Reset(typeof(T));

    /// <summary>Forgets the cached object of the class and deletes its persistent copy.</summary>
    public static void Reset(Type type)
    {
        mCache.Remove(type);
        PackedCopyReads.Forget(type);
        var path = PersistentPath(type);
        if (File.Exists(path))
            File.Delete(path);
    }

    /// <summary>Forgets every cached object and every packed copy read ahead; deletes nothing.</summary>
    public static void ResetCache()
    {
        mCache.Clear();
        PackedCopyReads.ForgetAll();
    }

    private static IAppConfig Create(Type type) =>
        Activator.CreateInstance(type) as IAppConfig ?? throw new ArgumentException(type.Name + " is not a configuration class", nameof(type));

    private static string PersistentPath(Type type) => PathHelper.GetPersistentDataPath(FileNameOf(type));

    private static string FileNameOf(Type type) =>
        type.GetField("FileName", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as string
        ?? throw new ArgumentException(type.Name + " names no FileName", nameof(type));
}
