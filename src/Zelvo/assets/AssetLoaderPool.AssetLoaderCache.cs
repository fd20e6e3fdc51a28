using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zelvo;

public static partial class AssetLoaderPool
{
    /// <summary>The loaders of one type by URI (ordinal, case-sensitive) and the factory that makes empty ones.</summary>
    private sealed class AssetLoaderCache
    {
        private readonly Dictionary<string, AssetLoaderBase> loaders = new(StringComparer.Ordinal);
        private readonly ConstructorInfo mConstructor;

        private AssetLoaderCache(ConstructorInfo constructor) => mConstructor = constructor;

        public IEnumerable<AssetLoaderBase> Loaders => loaders.Values;

        /// <summary>The table of a concrete loader type with a public constructor without arguments.</summary>
        public static AssetLoaderCache For(Type type)
        {
            var constructor = typeof(AssetLoaderBase).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters
                ? type.GetConstructor(Type.EmptyTypes)
                : null;
            return constructor is null ? throw new ArgumentException("assetLoaderType") : new AssetLoaderCache(constructor);
        }

        public bool TryGet(string uri, [MaybeNullWhen(false)] out AssetLoaderBase loader) => loaders.TryGetValue(uri, out loader);

        /// <summary>A new loader stored under <paramref name="uri"/>, holding its first count.</summary>
        public AssetLoaderBase CreateLoader(string uri)
        {
            var loader = (AssetLoaderBase)mConstructor.Invoke(null);
            loaders[uri] = loader;
            loader.Uri = uri;
            loader.ChangeRefCount(1);
            return loader;
        }

        public bool Remove(AssetLoaderBase loader) =>
            loaders.TryGetValue(loader.Uri, out var stored) && ReferenceEquals(stored, loader) && loaders.Remove(loader.Uri);
    }
}
