using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// Volume profiles as content, "NAME.volume.json": components by registered type, each with an active flag and the
/// values of the parameters it overrides (parameters left out keep their defaults and take no part in blending).
/// </summary>
internal static class VolumeProfileDescription
{
    public const string Extension = ".volume.json";

    public static VolumeProfile Read(string file, string name, ReadOnlyMemory<byte> bytes)
    {
        using var json = new AssetJson(file, bytes);
        const string place = "$";
        var root = json.Object(json.Root, place, "components");
        var profile = new VolumeProfile { Name = name };
        foreach (var (item, itemPlace) in json.Items(root, "components", place))
            profile.Components.Add(Component(json, item, itemPlace));
        return profile;
    }

    private static VolumeComponent Component(AssetJson json, JsonElement item, string place)
    {
        json.Object(item, place, "type", "active", "parameters");
        var component = json.Create<VolumeComponent>(json.RequiredText(item, "type", place), place + ".type");
        component.Active = json.Optional(item, "active", place, true);
        foreach (var (parameterName, value, valuePlace) in json.Entries(item, "parameters", place))
        {
            var parameter = component.Parameter(parameterName) ?? throw json.Fault(valuePlace, $"{component.GetType().Name} has no parameter \"{parameterName}\".");
            parameter.Override(json.Values.Read(value, parameter.ValueType, valuePlace));
        }
        return component;
    }
}
