/*
 * Parses an input-actions JSON document into an asset of maps, actions, bindings and control
 * schemes. FromJson walks the tree from the top: the maps, each with its actions and then its
 * bindings, and after them the schemes, with small typed readers fetching the properties. A
 * location text is passed down and refined on the way, so that a FormatException can tell which
 * entry is wrong. The first error ends the load, and no half-built asset is returned.
 */
using System.Text.Json;

namespace Engine.Input;

public sealed partial class InputActionAsset
{
    static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Builds an asset from an input-actions document: {"name", "maps": [{"name", "id", "actions": [{"name", "type",
    /// "id", "expectedControlType", "processors", "interactions", "initialStateCheck"}], "bindings": [{"name", "id",
    /// "path", "interactions", "processors", "groups", "action", "isComposite", "isPartOfComposite"}]}],
    /// "controlSchemes": [{"name", "bindingGroup", "devices": [{"devicePath", "isOptional", "isOR"}]}]}.
    /// A malformed document throws <see cref="FormatException"/> naming the entry at fault.
    /// </summary>
    public static InputActionAsset FromJson(string json)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, JsonOptions); }
        catch (JsonException e) { throw new FormatException($"input actions document is not valid JSON: {e.Message}", e); }
        // Elements are views into the document and fail once it is disposed, so everything has to
        // be read out inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("input actions document must be a JSON object");
            var asset = new InputActionAsset(Text(root, "name", "input actions document") ?? "Input Actions");
            int index = 0;
            foreach (var map in Items(root, "maps", "input actions document"))
                asset.AddMap(ReadMap(map, $"map {index++}"));
            index = 0;
            foreach (var scheme in Items(root, "controlSchemes", "input actions document"))
                asset._schemes.Add(ReadScheme(scheme, $"control scheme {index++}"));
            return asset;
        }
    }

    /// <summary>
    /// FindActionMap ignores case and also matches ids, so 'Player' and 'player' clash, as does a
    /// name that spells the id of an earlier map.
    /// </summary>
    void AddMap(InputActionMap map)
    {
        if (FindActionMap(map.name) is not null) throw new FormatException($"map '{map.name}' appears twice");
        map.asset = this;
        _maps.Add(map);
    }

    static InputActionMap ReadMap(JsonElement e, string where)
    {
        // Until the name is known, errors give the position, such as map 0; later ones give the
        // name, such as map 'Player'.
        string name = Required(e, "name", where);
        where = $"map '{name}'";
        var map = new InputActionMap(name, Id(e, where));
        int index = 0;
        foreach (var a in Items(e, "actions", where))
        {
            var action = ReadAction(a, $"{where} action {index++}");
            if (map.FindAction(action.name) is not null) throw new FormatException($"{where}: action '{action.name}' appears twice");
            map.AddAction(action);
        }
        index = 0;
        // The actions must be in the map by now, because ReadBinding looks up each binding's
        // action there.
        foreach (var b in Items(e, "bindings", where)) map.AddBinding(ReadBinding(b, map, $"{where} binding {index++}"));
        return map;
    }

    static InputAction ReadAction(JsonElement e, string where)
    {
        string name = Required(e, "name", where);
        where = $"{where} ('{name}')";
        string typeText = Text(e, "type", where) ?? "Value";
        // TryParse also accepts numbers, even ones that match no member, so IsDefined is needed to
        // turn those away.
        if (!Enum.TryParse<InputActionType>(typeText, ignoreCase: true, out var type) || !Enum.IsDefined(type))
            throw new FormatException($"{where}: unknown type '{typeText}' (Value, Button or PassThrough)");
        string? processors = Text(e, "processors", where);
        RejectProcessors(processors, where);
        string? interactions = Text(e, "interactions", where);
        CheckInteractions(interactions, where);
        return new InputAction(name, Id(e, where), type, Text(e, "expectedControlType", where), interactions, processors,
            Flag(e, "initialStateCheck", where));
    }

    static InputBinding ReadBinding(JsonElement e, InputActionMap map, string where)
    {
        var binding = new InputBinding
        {
            name = Text(e, "name", where), id = Id(e, where), path = Text(e, "path", where),
            interactions = Text(e, "interactions", where), processors = Text(e, "processors", where),
            groups = Text(e, "groups", where), action = Text(e, "action", where),
            isComposite = Flag(e, "isComposite", where), isPartOfComposite = Flag(e, "isPartOfComposite", where),
        };
        if (binding.isComposite || binding.isPartOfComposite) throw new FormatException($"{where}: composite bindings are not supported");
        if (string.IsNullOrEmpty(binding.action) || map.FindAction(binding.action) is null)
            throw new FormatException($"{where}: no action named '{binding.action}' in the map");
        // Resolve later hands the path straight to FindControls, so it is checked at load, where
        // the binding can still be named. A missing path is tested as empty text.
        try { InputSystem.ValidatePath(binding.path ?? ""); }
        catch (FormatException x) { throw new FormatException($"{where}: {x.Message}", x); }
        CheckInteractions(binding.interactions, where);
        RejectProcessors(binding.processors, where);
        return binding;
    }

    static InputControlScheme ReadScheme(JsonElement e, string where)
    {
        string name = Required(e, "name", where);
        where = $"control scheme '{name}'";
        // ToArray runs the lazy query now, while the document is still open, so a bad device entry
        // fails during the load.
        var devices = Items(e, "devices", where).Select(d => new InputDeviceRequirement(
            Required(d, "devicePath", where), Flag(d, "isOptional", where), Flag(d, "isOR", where))).ToArray();
        // Only an absent or null group falls back to the scheme's name; empty text is kept.
        return new InputControlScheme(name, Text(e, "bindingGroup", where) ?? name, devices);
    }

    /// <summary>
    /// Parses only for the exception and drops the result; the InputAction constructor and Resolve
    /// parse the text again. Checking here makes a bad entry fail at load with its place named, not
    /// when controls are resolved.
    /// </summary>
    static void CheckInteractions(string? interactions, string where)
    {
        try { InputInteraction.ParseList(interactions); }
        catch (FormatException x) { throw new FormatException($"{where}: {x.Message}", x); }
    }

    static void RejectProcessors(string? processors, string where)
    {
        if (!string.IsNullOrWhiteSpace(processors)) throw new FormatException($"{where}: processors are not supported ('{processors}')");
    }

    /// <summary>
    /// An absent or null list reads as empty. The list itself is checked at the call, but its
    /// entries are checked one by one as the caller enumerates, so with a bad third entry the first
    /// two have already been read.
    /// </summary>
    static IEnumerable<JsonElement> Items(JsonElement e, string property, string where)
    {
        if (!e.TryGetProperty(property, out var list) || list.ValueKind == JsonValueKind.Null) return [];
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: \"{property}\" must be a list");
        return list.EnumerateArray().Select(item => item.ValueKind == JsonValueKind.Object
            ? item
            : throw new FormatException($"{where}: every entry of \"{property}\" must be an object"));
    }

    static string Required(JsonElement e, string property, string where) =>
        Text(e, property, where) is { Length: > 0 } text ? text : throw new FormatException($"{where}: \"{property}\" is missing or empty");

    static string? Text(JsonElement e, string property, string where)
    {
        if (!e.TryGetProperty(property, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException($"{where}: \"{property}\" must be text");
    }

    /// <summary>
    /// Only JSON true and false are accepted: the text "true" or the number 1 is an error, while
    /// absent and null mean false.
    /// </summary>
    static bool Flag(JsonElement e, string property, string where)
    {
        if (!e.TryGetProperty(property, out var v) || v.ValueKind == JsonValueKind.Null) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"{where}: \"{property}\" must be true or false"),
        };
    }

    /// <summary>
    /// A missing or empty id gets a new random GUID, so such an entry has a different id on each
    /// load and cannot be found by a stored one.
    /// </summary>
    static Guid Id(JsonElement e, string where)
    {
        string? text = Text(e, "id", where);
        if (string.IsNullOrEmpty(text)) return Guid.NewGuid();
        return Guid.TryParse(text, out var id) ? id : throw new FormatException($"{where}: id '{text}' is not a GUID");
    }
}
