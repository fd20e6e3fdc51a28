/*
 * Declares the callback signatures shared by the listener components, all led by the object that
 * raised the event.
 */
using Engine;

namespace Zelvo.MonoEventListeners;

/// <summary>
/// Takes precedence over System.EventHandler inside this namespace.
/// </summary>
public delegate void EventHandler(GameObject go);

public delegate void BooleanEventHandler(GameObject go, bool flag);

public delegate void ColliderEventHandler(GameObject go, Collider collider);

public delegate void Collider2DEventHandler(GameObject go, Collider2D collider);

public delegate void CollisionEventHandler(GameObject go, Engine.Collision collision);

public delegate void Collision2DEventHandler(GameObject go, Engine.Collision2D collision);
