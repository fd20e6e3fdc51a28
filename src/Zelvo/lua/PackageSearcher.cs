namespace Zelvo;

/// <summary>True when its loader can find the module <paramref name="filepath"/>.</summary>
public delegate bool PackageSearcher(string filepath);
