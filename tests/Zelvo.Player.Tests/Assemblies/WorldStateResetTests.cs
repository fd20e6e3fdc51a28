using System.Reflection;
using Engine;
using Engine.Fixtures;

namespace Zelvo.Player.Tests.Assemblies;

/// <summary>
/// The reset of each world-state type puts back every static it holds (its nested types' too): each static in turn
/// is set to another value, the type is reset, and the static must then hold what it held in a fresh world.
/// </summary>
public sealed class WorldStateResetTests : IDisposable
{
    public WorldStateResetTests() => EngineWorld.ResetProcess();

    public static TheoryData<string> WorldStateTypes =>
    [
        .. GameStatics.Assemblies.SelectMany(GameStatics.Types)
            .Where(type => type.IsDefined(typeof(WorldStateAttribute), false))
            .Select(type => type.AssemblyQualifiedName!)
            .Order(StringComparer.Ordinal),
    ];

    public void Dispose() => EngineWorld.ResetProcess();

    [Theory]
    [MemberData(nameof(WorldStateTypes))]
    public void The_reset_puts_back_every_static_of_the_type(string typeName)
    {
        Type type = Type.GetType(typeName, throwOnError: true)!;
        Action reset = EngineState.ResetOf(type, type.GetCustomAttribute<WorldStateAttribute>()!);
        var fields = HeldStatics(type).ToList();
        var fresh = Snapshot(fields);
        EngineWorld.ResetProcess();
        // A value that two fresh worlds do not share (a clock's start, a random seed) is compared by its type alone.
        var byTypeOnly = Snapshot(fields).Where(pair => pair.Value.Text != fresh[pair.Key].Text).Select(pair => pair.Key).ToHashSet();

        var kept = new List<string>();
        foreach (FieldInfo field in fields)
        {
            if (!StaticPlanter.TryPlant(field))
            {
                kept.Add(GameStatics.Name(field) + ": no other value can be made to prove its reset");
                continue;
            }
            reset();
            var after = Held(field);
            if (byTypeOnly.Contains(field) ? after.Type != fresh[field].Type : after.Text != fresh[field].Text)
                kept.Add(GameStatics.Name(field) + ": a fresh world holds " + fresh[field].Text + ", after the reset it holds " + after.Text);
            EngineWorld.ResetProcess();
        }

        Assert.True(kept.Count == 0, "The reset of " + type.FullName + " does not put back:\n" + string.Join("\n", kept));
    }

    private static Dictionary<FieldInfo, (string Text, Type? Type)> Snapshot(List<FieldInfo> fields) => fields.ToDictionary(field => field, Held);

    private static (string Text, Type? Type) Held(FieldInfo field)
    {
        object? value = field.GetValue(null);
        return (StateFingerprint.Of(value), value?.GetType());
    }

    private static IEnumerable<FieldInfo> HeldStatics(Type type) =>
        GameStatics.StateFields(type)
            .Where(field => !field.IsDefined(typeof(ProcessWideAttribute)))
            .Concat(type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)
                .Where(nested => !GameStatics.IsCompilerGenerated(nested))
                .Where(nested => !nested.IsDefined(typeof(WorldStateAttribute), false) && !nested.IsDefined(typeof(ProcessWideAttribute), false))
                .SelectMany(HeldStatics));
}
