namespace Engine.Content;

/// <summary>How a field value of some type is described and copied.</summary>
internal enum ValueKind
{
    Unsupported,
    Boolean,
    Integer,
    Floating,
    Text,
    Enumeration,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Colour,
    Rect,
    Array,
    List,
    Record,
    ObjectReference,
    ComponentReference,
    AnyReference,
    Asset,
    Shader,
}
