namespace Engine.Rendering;

/// <summary>Pixel layouts a texture can be created with; pixels are held as 8-bit RGBA either way.</summary>
public enum TextureFormat { RGBA32, RGB24, Alpha8 }
