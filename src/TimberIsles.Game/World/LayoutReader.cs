using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TimberIsles.Game.World;

/// <summary>A layout that cannot be built: the message names the object and the rule it breaks.</summary>
public sealed class LayoutException(string message) : Exception(message);

/// <summary>Reads the layout file: the shipped one embedded in the game, or any JSON text.</summary>
public static class LayoutReader
{
    /// <summary>The name of the shipped layout inside the game's assembly.</summary>
    public const string ShippedResource = "TimberIsles.Game.World.world.json";

    /// <summary>The world that ships with the game.</summary>
    public static WorldLayout Shipped()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ShippedResource)
            ?? throw new LayoutException($"layout: the game carries no '{ShippedResource}'");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "world.json");
    }

    /// <summary>Parses layout JSON; a syntax fault, an unknown field or a wrong kind of value is a <see cref="LayoutException"/> naming where.</summary>
    public static WorldLayout Parse(string json, string source = "layout")
    {
        try
        {
            return JsonSerializer.Deserialize(json, LayoutJson.Default.WorldLayout)
                ?? throw new LayoutException($"{source}: the file holds no layout");
        }
        catch (JsonException e)
        {
            var where = e.Path is { Length: > 0 } path ? $" at {path}" : "";
            var line = e.LineNumber is { } n ? $" (line {n + 1})" : "";
            throw new LayoutException($"{source}: {FirstSentence(e.Message)}{where}{line}");
        }
    }

    // The serializer appends its own path and position; ours are added in a steadier form.
    static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd() : message;
    }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(WorldLayout))]
internal sealed partial class LayoutJson : JsonSerializerContext;
