/*
 * Defines the value sets DeviceInfo uses; the zero member of each is what a property reads as when
 * nothing sets it.
 */
namespace Engine;

public enum BatteryStatus { Unknown, Charging, Discharging, NotCharging, Full }

public enum OperatingSystemFamily { Other, MacOSX, Windows, Linux }

public enum DeviceType { Unknown, Handheld, Console, Desktop }

public enum GraphicsDeviceType { Null, OpenGLCore }

[Flags]
public enum CopyTextureSupport { None = 0, Basic = 1, Copy3D = 2, DifferentTypes = 4, TextureToRT = 8, RTToTexture = 16 }

public enum NPOTSupport { None, Restricted, Full }
