/*
 * Gathers texts in one bag from two sources: AddAsync takes in HTTP answers, and Listen hooks the
 * pushes of a hub connection. Both hand their JSON to Add, which walks it and passes any bytes it
 * can decode on to AddValue. A test fills the bag first and then asks it through Saw or
 * Containing.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Sumtopia.Online.Codec;

namespace Sumtopia.Online.Tests.Support;

/// <summary>
/// Every text one player receives, from HTTP answers and from every pushed hub message, with the encoded values
/// inside them decoded, so that a test can say what never reaches that player.
/// </summary>
public sealed class ReceivedTexts
{
    /// <summary>
    /// Hub handlers can add while a test is polling Saw, so the collection has to stand concurrent
    /// use. It keeps duplicates and promises no order.
    /// </summary>
    private readonly ConcurrentBag<string> texts = [];

    public int Count => texts.Count;

    /// <summary>
    /// Finds the text anywhere inside a recorded one, with case counting; this suits proving
    /// absence.
    /// </summary>
    public IEnumerable<string> Containing(string secret) => texts.Where(t => t.Contains(secret, StringComparison.Ordinal));

    /// <summary>
    /// Matches a whole recorded text only: "lobby" is not found by way of a body that merely
    /// contains it, but by way of the decoded value.
    /// </summary>
    public bool Saw(string text) => texts.Contains(text);

    /// <summary>A hub connection that records every argument of the pushed methods (name and argument count).</summary>
    public HubConnection Listen(string baseUrl, string path, string token, IReadOnlyDictionary<string, int> pushes)
    {
        // The connection is returned unstarted, with its handlers already registered, so no push
        // is missed once the caller starts it. The caller also disposes it.
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(new Uri(baseUrl), path), o =>
            {
                o.AccessTokenProvider = () => Task.FromResult<string?>(token);
                o.Transports = HttpTransportType.WebSockets;
            })
            .Build();
        foreach (var (method, count) in pushes)
        {
            // Taking each argument as a JsonElement keeps whatever was sent, including fields that
            // a typed contract would drop.
            connection.On(method, Enumerable.Repeat(typeof(JsonElement), count).ToArray(), (args, _) =>
            {
                foreach (var arg in args) Add((JsonElement)arg!);
                return Task.CompletedTask;
            }, this);
        }
        return connection;
    }

    public async Task<HttpResponseMessage> AddAsync(Task<HttpResponseMessage> answer)
    {
        var response = await answer;
        foreach (var header in response.Headers.Concat(response.Content.Headers)) texts.Add(header.Key + ": " + string.Join(",", header.Value));
        var body = await response.Content.ReadAsStringAsync();
        // The raw body is kept besides its parts, so a body that is not JSON is still searched.
        texts.Add(body);
        if (body.Length > 0 && body[0] is '{' or '[')
        {
            using var json = JsonDocument.Parse(body);
            Add(json.RootElement);
        }
        return response;
    }

    /// <summary>
    /// Walks the element depth first. Property names are recorded like values, since a name can
    /// carry a text as well.
    /// </summary>
    private void Add(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    texts.Add(property.Name);
                    Add(property.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Add(item);
                break;
            case JsonValueKind.String:
                var text = element.GetString()!;
                // The string is recorded before base64 is tried, because ordinary text can be
                // valid base64 by chance: "Ann1" decodes to three bytes. Such a decoding only adds
                // a further text and never replaces the first.
                texts.Add(text);
                // byte[] travels as base64: an encoded value or table, whose strings count as much as any other
                if (element.TryGetBytesFromBase64(out var bytes))
                {
                    texts.Add(Encoding.UTF8.GetString(bytes));
                    if (ValueCodec.TryDecode(bytes, out var value, out _)) AddValue(value);
                }
                break;
            // Numbers, booleans and null are recorded as written in the JSON, so 7 becomes "7".
            default:
                texts.Add(element.GetRawText());
                break;
        }
    }

    private void AddValue(object? value)
    {
        switch (value)
        {
            // Strings must be matched before the IEnumerable case, which would split them into
            // single characters.
            case string s:
                texts.Add(s);
                break;
            case PropertyTable table:
                foreach (var (key, item) in table)
                {
                    AddValue(key);
                    AddValue(item);
                }
                break;
            case System.Collections.IEnumerable items:
                foreach (var item in items) AddValue(item);
                break;
            case not null:
                // The invariant culture keeps the text of numbers the same on each machine: 0.5 is
                // never "0,5".
                texts.Add(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                break;
        }
    }
}
