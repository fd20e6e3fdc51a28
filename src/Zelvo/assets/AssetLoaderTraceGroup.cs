using System.Globalization;
using Engine;

namespace Zelvo;

/// <summary>The group object of one loader type, named after the type and its number of live loaders.</summary>
internal sealed class AssetLoaderTraceGroup : Component
{
    private int mCount;

    public string TypeName { get; set; } = string.Empty;

    public void Add() => Rename(++mCount);

    public void Remove() => Rename(--mCount);

    private void Rename(int count) => GameObject.Name = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", TypeName, count);
}
