/// <summary>The four graphics quality levels; 0 means no level has been applied.</summary>
public enum QualityLevel
{
    Low = 1,
    Middle = 2,
    High = 3,
    Ultra = 4,
}

/// <summary>Device classes of an older scheme, kept for content that names them.</summary>
public enum DeviceLevel
{
    Unknow = -1,
    VeryLow = 0,
    Low = 1,
    Middle = 2,
    High = 3,
}

/// <summary>Shader levels of detail by quality.</summary>
public enum ShaderLOD
{
    Low = 400,
    Middle = 600,
    High = 800,
}
