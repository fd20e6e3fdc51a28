using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scripting;
using Engine.UI;

namespace Zelvo.Player;

/// <summary>The engine types the game's scripts build their screens with, and the game components marked script-facing.</summary>
internal static class ScriptBindings
{
    private static readonly Type[] UiTypes =
    [
        typeof(EngineObject), typeof(GameObject), typeof(Component), typeof(Behaviour), typeof(Transform), typeof(RectTransform),
        typeof(Canvas), typeof(Graphic), typeof(Image), typeof(Label), typeof(Button), typeof(CallbackList), typeof(TextAnchor),
        typeof(Color), typeof(Vector2), typeof(Screen),
    ];

    public static void Register()
    {
        foreach (var type in UiTypes)
            ScriptTypes.Register(type);
        ScriptTypes.Register(typeof(AStarUtils).Assembly);
    }
}
