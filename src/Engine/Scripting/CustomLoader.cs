namespace Engine.Scripting;

/// <summary>
/// A script loader: given a module name, returns the chunk's bytes and leaves in <paramref name="name"/>
/// the name of the chunk, or returns null when it has no such module.
/// </summary>
public delegate byte[]? CustomLoader(ref string name);
