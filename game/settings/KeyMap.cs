using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrune;

/// <summary>
/// The player's keys for the game's shortcuts: action name to key name, only those differing from the authored key
/// (see <see cref="GameKeys.Clean"/>). Equal when they hold the same pairs, so settings compare by value. In
/// settings.json an object of strings, e.g. <c>"keys": { "Mute": "N" }</c>. Immutable.
/// </summary>
[JsonConverter(typeof(KeyMapJson))]
public sealed class KeyMap : IEquatable<KeyMap>
{
    public static readonly KeyMap Empty = new(new Dictionary<string, string>());

    readonly SortedDictionary<string, string> _keys;

    public KeyMap(IReadOnlyDictionary<string, string> keys) => _keys = new(keys.ToDictionary(), StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> entries => _keys;

    /// <summary>The same map with <paramref name="action"/> on <paramref name="key"/>.</summary>
    public KeyMap With(string action, Engine.Input.KeyCode key) => new(new Dictionary<string, string>(_keys) { [action] = key.ToString() });

    public bool Equals(KeyMap? other) => other is not null && _keys.Count == other._keys.Count &&
                                          _keys.All(p => other._keys.TryGetValue(p.Key, out var v) && v == p.Value);

    public override bool Equals(object? obj) => Equals(obj as KeyMap);
    public override int GetHashCode() => _keys.Count;
    public override string ToString() => string.Join(", ", _keys.Select(p => $"{p.Key}={p.Value}"));

    sealed class KeyMapJson : JsonConverter<KeyMap>
    {
        public override KeyMap Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            new(JsonSerializer.Deserialize<Dictionary<string, string>>(ref reader, options) ?? new());

        public override void Write(Utf8JsonWriter writer, KeyMap value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value._keys, options);
    }
}
