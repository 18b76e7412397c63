using System.Text.Json;

namespace Sumtopia.Core;

/// <summary>Arrays through the plain-record JSON reader, wrapped in an object with one member "Items".</summary>
public static class JsonHelper
{
    public sealed class Wrapper<T>
    {
        public T[] Items = [];
    }

    public static T[] FromJson<T>(string json) =>
        JsonSerializer.Deserialize<Wrapper<T>>(json, PlainJson.Options)?.Items ?? [];

    public static string ToJson<T>(T[] array, bool prettyPrint = false) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? PlainJson.Indented : PlainJson.Options);
}
