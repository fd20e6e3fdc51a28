/*
 * Gives every callback its own bit so one value can hold a type's whole set; member names must
 * equal the method names, which CallbackTable looks up.
 */
namespace Engine;

/// <summary>The lifecycle callbacks a behaviour type can override.</summary>
[Flags]
internal enum Callback
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnGUI = 1 << 6,
    OnDisable = 1 << 7,
    OnDestroy = 1 << 8,
    OnApplicationFocus = 1 << 9,
    OnApplicationPause = 1 << 10,
    OnApplicationQuit = 1 << 11,
    OnTransformParentChanged = 1 << 12,
    OnTransformChildrenChanged = 1 << 13,
}
