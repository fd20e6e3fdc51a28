using System.Reflection;
using Engine;

namespace Zelvo.Player.Tests.Assemblies;

/// <summary>
/// Every static field of the game's assemblies that can change is either state of the engine world (its type carries
/// a reset the world calls) or marked as deliberately process-wide with a reason.
/// </summary>
public class WorldStateCoverageTests
{
    public static TheoryData<string> Assemblies => [.. GameStatics.Assemblies.Select(assembly => assembly.GetName().Name!)];

    [Fact]
    public void The_game_assemblies_are_the_engine_and_every_layer_above_it()
    {
        Assert.Equal(["Engine", "Zelvo", "Zelvo.Game", "Zelvo.Player"], GameStatics.Assemblies.Select(assembly => assembly.GetName().Name));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_mutable_static_belongs_to_world_state_or_says_why_it_is_process_wide(string assemblyName)
    {
        var uncovered = GameStatics.Types(Assembly.Load(assemblyName))
            .SelectMany(GameStatics.StateFields)
            .Where(field => !IsCovered(field))
            .Select(GameStatics.Name)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(uncovered.Count == 0,
            "Mutable statics outside the engine world; mark the owning type [WorldState] with a reset, or the field [ProcessWide(reason)]:\n"
            + string.Join("\n", uncovered));
    }

    private static bool IsCovered(FieldInfo field)
    {
        if (field.IsDefined(typeof(ProcessWideAttribute)))
            return true;
        for (Type? owner = field.DeclaringType; owner is not null; owner = owner.DeclaringType)
            if (owner.IsDefined(typeof(WorldStateAttribute), false) || owner.IsDefined(typeof(ProcessWideAttribute), false))
                return true;
        return false;
    }
}
