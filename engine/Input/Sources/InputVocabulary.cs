namespace Engine.Input;

/// <summary>
/// What the loaded scenes answer to, for random play: the keys of the enabled actions' keyboard bindings and of the
/// components that read keys themselves (<see cref="IReadsKeys"/>), and whether anything reads the wheel or touches.
/// The pointer is always in: every interface is driven by it. Main thread.
/// </summary>
public sealed record InputVocabulary(IReadOnlyList<KeyCode> keys, bool touches)
{
    public static InputVocabulary Empty { get; } = new([], false);

    /// <summary>The vocabulary of <paramref name="scenes"/> and of the enabled actions.</summary>
    public static InputVocabulary Of(IEnumerable<Scene> scenes, IEnumerable<InputAction> actions)
    {
        var keys = new SortedSet<KeyCode>();
        bool touches = false;
        foreach (var action in actions)
            foreach (var binding in action.bindings)
            {
                if (binding.path is not { } path) continue;
                if (path.StartsWith("<Touchscreen>", StringComparison.Ordinal)) touches = true;
                if (KeyOf(path) is { } key) keys.Add(key);
            }
        foreach (var scene in scenes)
            foreach (var root in scene.Roots)
                foreach (var reader in root.GetComponentsInChildren<IReadsKeys>(includeInactive: true))
                    keys.UnionWith(reader.KeysRead);
        keys.Remove(KeyCode.None);
        return new InputVocabulary(keys.ToArray(), touches);
    }

    // "<Keyboard>/space" → Space, by the keyboard's own control names.
    static KeyCode? KeyOf(string path)
    {
        const string Prefix = "<Keyboard>/";
        if (!path.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        string name = path[Prefix.Length..];
        foreach (var code in Enum.GetValues<KeyCode>())
            if (string.Equals(KeyControlNames.NameOf(code), name, StringComparison.OrdinalIgnoreCase) ||
                KeyControlNames.AliasesOf(code).Contains(name, StringComparer.OrdinalIgnoreCase))
                return code;
        return null;
    }
}
