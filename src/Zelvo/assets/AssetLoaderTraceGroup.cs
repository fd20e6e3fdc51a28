using System.Globalization;
using Engine;

namespace Zelvo;

/// <summary>The group object of one loader type, named after the type and its number of live loaders.</summary>
internal sealed class AssetLoaderTraceGroup : Component
{
    private int count;

    public string TypeName { get; set; } = string.Empty;

    public void Add() => Rename(++count);

    public void Remove() => Rename(--count);

    private void Rename(int count) => GameObject.Name = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", TypeName, count);
}
