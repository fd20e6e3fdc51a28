namespace Engine.Rendering;

/// <summary>Where the ambient light comes from.</summary>
public enum AmbientMode { Skybox = 0, Trilight = 1, Flat = 3, Custom = 4 }

/// <summary>Where reflections come from.</summary>
public enum DefaultReflectionMode { Skybox = 0, Custom = 1 }
