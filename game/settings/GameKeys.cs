using System.Text;
using Engine;
using Engine.Input;

namespace Kestrune;

/// <summary>
/// The game's rebindable shortcuts as input actions: weapons 1 to 9 (the number row, the keypad too), mute, slow
/// motion, help (H, F1 too) and the frame-rate overlay. The player's keys (settings.json's <c>keys</c>, action name
/// to key name) go onto each action's first binding as binding overrides; the shortcut readers ask here which keys
/// an action has now (<see cref="Pressed"/>). Esc is not rebindable: it backs out of every screen and cancels a
/// rebinding. Main thread.
/// </summary>
public static class GameKeys
{
    public const string Mute = "Mute", SlowMotion = "SlowMotion", Help = "Help", Overlay = "Overlay";

    static readonly string[] s_weapons = Enumerable.Range(1, 9).Select(i => $"Weapon{i}").ToArray();

    /// <summary>The actions in the order the settings screen lists them, with their labels and authored keys.</summary>
    public static IReadOnlyList<(string name, string label, KeyCode[] keys)> Table { get; } =
    [
        .. Enumerable.Range(1, 9).Select(i => (Weapon(i - 1), $"Weapon {i}", new[] { KeyCode.Alpha0 + i, KeyCode.Keypad0 + i })),
        (Mute, "Mute", [KeyCode.M]),
        (SlowMotion, "Slow motion", [KeyCode.T]),
        (Help, "Help", [KeyCode.H, KeyCode.F1]),
        (Overlay, "Frame-rate overlay", [KeyCode.F3]),
    ];

    // The run's actions with the player's overrides: a new runner starts from the authored keys.
    sealed class Bindings
    {
        public readonly InputActionAsset asset = InputActionAsset.FromJson(Document());
        // Each action's keys now, worked out from its bindings whenever the overrides change: read every frame without allocating.
        public readonly Dictionary<string, KeyCode[]> keys;

        public Bindings() => keys = Table.ToDictionary(t => t.name, t => ReadKeys(asset, t.name));
    }

    static readonly RunnerLocal<Bindings> Run = new();

    /// <summary>The action of the weapon at <paramref name="index"/> (0 for the first).</summary>
    public static string Weapon(int index) => s_weapons[index];

    public static InputAction Action(string name) => Action(Run.Value.asset, name);

    static InputAction Action(InputActionAsset asset, string name) => asset.FindAction(name, throwIfNotFound: true)!;

    /// <summary>The keys that work the action now, its first (the rebindable one) first.</summary>
    public static IReadOnlyList<KeyCode> KeysOf(string name) =>
        Run.Value.keys.TryGetValue(name, out var keys) ? keys : throw new ArgumentException($"'{name}' is not a game shortcut", nameof(name));

    static KeyCode[] ReadKeys(InputActionAsset asset, string name) =>
        Action(asset, name).bindings.Select(b => Keyboard.TryParsePath(b.effectivePath, out var k) ? k : KeyCode.None)
            .Where(k => k != KeyCode.None).ToArray();

    /// <summary>The key shown on the settings screen: the action's first.</summary>
    public static KeyCode KeyOf(string name) => KeysOf(name) is [var first, ..] ? first : KeyCode.None;

    /// <summary>True when a key of the action went down this frame, unless the settings screen takes that key for a rebinding.</summary>
    public static bool Pressed(string name)
    {
        if (GameManager.gm?.uiManager?.settingsScreen is { TakesKeys: true }) return false;
        foreach (var key in Run.Value.keys[name])
            if (Input.GetKeyDown(key)) return true;
        return false;
    }

    /// <summary>True for a key the player may give an action: a keyboard key other than Esc.</summary>
    public static bool CanBind(KeyCode key) =>
        key is not (KeyCode.None or KeyCode.Escape or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) && Enum.IsDefined(key);

    /// <summary>Puts the player's keys in force: an action named has its first binding overridden, the rest have their authored keys.</summary>
    public static void Apply(KeyMap map)
    {
        var keys = map.entries;
        var run = Run.Value;
        foreach (var (name, _, _) in Table)
        {
            var action = Action(run.asset, name);
            action.RemoveAllBindingOverrides();
            if (keys.TryGetValue(name, out var keyName) && Enum.TryParse<KeyCode>(keyName, out var key) && CanBind(key))
                action.ApplyBindingOverride(0, Keyboard.PathOf(key));
            run.keys[name] = ReadKeys(run.asset, name);
        }
    }

    /// <summary>The player's keys with unknown actions, unknown keys and keys equal to the authored one left out.</summary>
    public static KeyMap Clean(KeyMap? map)
    {
        var clean = new Dictionary<string, string>();
        if (map?.entries is not { } keys) return KeyMap.Empty;
        foreach (var (name, _, authored) in Table)
            if (keys.TryGetValue(name, out var keyName) && Enum.TryParse<KeyCode>(keyName, ignoreCase: true, out var key) &&
                CanBind(key) && key != authored[0])
                clean[name] = key.ToString();
        return clean.Count == 0 ? KeyMap.Empty : new KeyMap(clean);
    }

    /// <summary>The actions that share a key with another action, in table order.</summary>
    public static IReadOnlyList<string> Conflicts()
    {
        var byKey = Table.SelectMany(t => KeysOf(t.name).Distinct().Select(k => (k, t.name))).ToLookup(p => p.k, p => p.name);
        return Table.Select(t => t.name).Where(n => KeysOf(n).Any(k => byKey[k].Any(other => other != n))).ToArray();
    }

    /// <summary>Every key some action reads now (for the input sources that ask which keys matter).</summary>
    public static IEnumerable<KeyCode> AllKeys => Table.SelectMany(t => KeysOf(t.name)).Distinct();

    static string Document()
    {
        var actions = string.Join(",", Table.Select(t => $$"""{ "name": "{{t.name}}", "type": "Button" }"""));
        var bindings = new StringBuilder();
        foreach (var (name, _, keys) in Table)
            foreach (var key in keys)
                bindings.Append(bindings.Length > 0 ? "," : "").Append($$"""{ "path": "{{Keyboard.PathOf(key)}}", "action": "{{name}}" }""");
        return $$"""{ "name": "GameKeys", "maps": [ { "name": "Shortcuts", "actions": [{{actions}}], "bindings": [{{bindings}}] } ] }""";
    }
}
