using System.Collections;
using Engine;
using Engine.Content;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Loads the bundle at a virtual path (its URI) and then every bundle the manifest names as its dependency, each
/// through its own shared loader. In debug mode a loose file under the persistent data folder comes first.
/// </summary>
[ScriptFacing]
public sealed class AssetBundleLoader : AssetLoaderBase
{
    private Routine? mRunCoroutine;
    private Routine? mLoadDependencyCoroutine;
    private List<AssetBundleLoader>? mDependencyLoaders;
    private float mDependencyLoadingProgress;
    private StreamAssetBundleLoader? mStreamAssetBundleLoader;
    private float mCreateAssetBundleProgress;

    /// <summary>When set, the loader finishes once its own bundle exists, without dependencies. Set it before <see cref="AssetLoaderBase.Start"/>.</summary>
    public bool IgnoreDependency { get; set; }

    public AssetBundle? AssetBundle => Result as AssetBundle;

    public override float Progress => mDependencyLoaders is null
        ? mCreateAssetBundleProgress
        : (mDependencyLoadingProgress + mCreateAssetBundleProgress) * 0.5f;

    protected override void OnStart() => mRunCoroutine = StartRoutine(Run());

    protected override void OnDispose()
    {
        LoaderRoutine.Stop(ref mRunCoroutine);
        LoaderRoutine.Stop(ref mLoadDependencyCoroutine);
        if (mDependencyLoaders is not null)
        {
            foreach (var dependency in mDependencyLoaders) AssetLoaderPool.Put(dependency, true);
            mDependencyLoaders = null;
        }
        AssetLoaderPool.Put(mStreamAssetBundleLoader, true);
        mStreamAssetBundleLoader = null;
        base.OnDispose();
    }

    private IEnumerator Run()
    {
        Stream? stream;
        try
        {
            stream = OpenBundle();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Finish(Uri + " open failed: " + e.Message, null);
            yield break;
        }
        if (stream is null)
        {
            Finish(Uri + " not exists.", null);
            yield break;
        }

        mStreamAssetBundleLoader = AssetLoaderPool.Get<StreamAssetBundleLoader>(Uri);
        mStreamAssetBundleLoader.SetStream(stream).SetMode(Mode).FluntStart();
        while (!mStreamAssetBundleLoader.IsDone)
        {
            mCreateAssetBundleProgress = 0.5f + 0.5f * mStreamAssetBundleLoader.Progress;
            yield return null;
        }
        if (!string.IsNullOrEmpty(mStreamAssetBundleLoader.Error))
        {
            Finish(mStreamAssetBundleLoader.Error, null);
            yield break;
        }
        mCreateAssetBundleProgress = 1f;
        if (IgnoreDependency)
        {
            Finish(null, mStreamAssetBundleLoader.AssetBundle);
            yield break;
        }

        var dependencies = ManifestRepository.GetDirectDependencies(Uri).Where(name => name != Uri).ToList();
        if (FindCycle(dependencies) is { } cycle)
        {
            Finish(cycle, null);
            yield break;
        }
        if (Mode == LoadMode.Async)
        {
            mLoadDependencyCoroutine = StartRoutine(LoadDependencies(dependencies));
            yield return mLoadDependencyCoroutine;
        }
        else
        {
            LoadDependenciesNow(dependencies);
        }
        Finish(Error, string.IsNullOrEmpty(Error) ? mStreamAssetBundleLoader.AssetBundle : null);
    }

    /// <summary>The loose debug file when debug mode is on and it exists, else the file system's copy; null when neither has it.</summary>
    private Stream? OpenBundle()
    {
        if (AppConfigManager.Get<AppConfig>().debug_mode)
        {
            var loose = ContentPath.Under(PathHelper.PersistentDataPath, Uri);
            if (File.Exists(loose)) return new FileStream(loose, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        return FileSystem.Default.Open(Uri);
    }

    /// <summary>An error naming the bundles when a dependency depends back on this bundle, which would never finish loading.</summary>
    private string? FindCycle(List<string> dependencies)
    {
        foreach (var dependency in dependencies)
            if (ManifestRepository.GetAllDependencies(dependency).Contains(Uri))
                return "[AssetBundleLoader]dependency cycle: " + Uri + " -> " + dependency + " -> " + Uri;
        return null;
    }

    private IEnumerator LoadDependencies(List<string> dependencies)
    {
        if (dependencies.Count == 0) yield break;
        mDependencyLoaders = new List<AssetBundleLoader>(dependencies.Count);
        foreach (var name in dependencies) mDependencyLoaders.Add(StartDependency(name, LoadMode.Async));
        while (true)
        {
            UpdateDependencyProgress();
            if (!string.IsNullOrEmpty(Error) || mDependencyLoadingProgress >= 1f)
            {
                mDependencyLoadingProgress = 1f;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Loads the dependencies in order, each finishing inside its start; the first failure becomes this loader's error.</summary>
    private void LoadDependenciesNow(List<string> dependencies)
    {
        if (dependencies.Count == 0) return;
        mDependencyLoaders = new List<AssetBundleLoader>(dependencies.Count);
        foreach (var name in dependencies)
        {
            var dependency = StartDependency(name, LoadMode.Sync);
            mDependencyLoaders.Add(dependency);
            if (string.IsNullOrEmpty(Error) && !string.IsNullOrEmpty(dependency.Error)) Error = dependency.Error;
        }
        mDependencyLoadingProgress = 1f;
    }

    private static AssetBundleLoader StartDependency(string name, LoadMode mode)
    {
        var dependency = AssetLoaderPool.Get<AssetBundleLoader>(name);
        dependency.IgnoreDependency = false;
        dependency.SetMode(mode).FluntStart();
        return dependency;
    }

    /// <summary>The mean progress of the dependencies; the first failed one (in list order) sets this loader's error instead.</summary>
    private void UpdateDependencyProgress()
    {
        mDependencyLoadingProgress = 0f;
        if (mDependencyLoaders is null) return;
        if (mDependencyLoaders.Count == 0)
        {
            mDependencyLoadingProgress = 1f;
            return;
        }
        foreach (var dependency in mDependencyLoaders)
        {
            if (dependency.Error is not null)
            {
                Error = dependency.Error;
                return;
            }
            mDependencyLoadingProgress += dependency.Progress;
        }
        mDependencyLoadingProgress /= mDependencyLoaders.Count;
    }
}
