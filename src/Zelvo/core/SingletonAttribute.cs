namespace Zelvo;

/// <summary>Marks a component type as a singleton obtained through <see cref="Singleton.Get{T}"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SingletonAttribute : Attribute
{
    /// <summary>The instance is placed in a scene by hand and only looked up.</summary>
    public bool CreateByManual { get; set; }

    /// <summary>"/"-separated path of child objects under the singleton root where the instance is placed.</summary>
    public string? Hierarchy { get; set; }

    /// <summary>When set, the instance is made from the template object at this resource path.</summary>
    public string? PrefabPath { get; set; }

    public bool DontDestroyOnLoad => !CreateByManual;
}
