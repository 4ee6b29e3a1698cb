/*
 * Turns the JSON form of an input script into ScriptedInputEvent records and checks it strictly
 * while loading, before any event is applied. Control runs from LoadFile to FromJson to ReadEntry,
 * which picks the entry's kind and hands it to that kind's reader. The readers share Word, Number
 * and Position for checking single values, and RejectUnknownFields goes over the whole entry last.
 * RecordedSession.Parse calls ReadEntry directly, so a session's events obey the same rules as a
 * script. Error text grows on the way out: ReadEntry supplies "entry 3", LoadFile puts the path
 * before it.
 */
using System.Text.Json;

namespace Engine.Input;

public sealed partial class ScriptedInputSource
{
    static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// An entry's kind is whichever of these properties it has. A name added here also needs an arm
    /// in ReadEntry and in RejectUnknownFields, since both treat a kind they don't list as touch.
    /// </summary>
    static readonly string[] Kinds = ["pointer", "wheel", "key", "touch", "click", "gamepad"];

    /// <summary>Reads a script file; a missing or malformed file throws <see cref="FormatException"/> naming the file and entry.</summary>
    public static ScriptedInputSource LoadFile(string path)
    {
        string text;
        // A pipe, device or folder in place of the script is refused before it is opened (a pipe would wait for a writer).
        try { text = Engine.Content.ContentFile.ReadText(path); }
        catch (Engine.Content.ContentLoadException e)
        {
            throw new FormatException($"input script '{path}' cannot be read: {e.Message}", e);
        }
        // FromJson knows only entry indexes, so its errors are wrapped again to add the path, with
        // the first exception kept as the inner one.
        try { return FromJson(text); }
        catch (FormatException e) { throw new FormatException($"input script '{path}': {e.Message}", e); }
    }

    /// <summary>
    /// Reads a JSON list of events, each applied at the input update of frame "frame" (from 0):
    /// {"frame": 30, "pointer": "down"|"up"|"move", "button": "left"|"right"|"middle", "x": 0.5, "y": 0.5},
    /// {"frame": 40, "wheel": -1}, {"frame": 50, "key": "down"|"up", "code": "Alpha1"},
    /// {"frame": 60, "touch": "down"|"move"|"up", "finger": 1, "x": 0.2, "y": 0.3},
    /// {"frame": 70, "click": "PlanetListButton"} (presses the pointer on the centre of the active interface element
    /// of that object name and releases it at the next frame),
    /// {"frame": 80, "gamepad": "down"|"up", "button": "South"} (buttons by place: South, East, West, North,
    /// LeftShoulder, RightShoulder, Start, Select, DpadUp, …), {"frame": 90, "gamepad": "stick", "stick": "left"|"right",
    /// "x": 0.5, "y": -1} (x right and y up, −1 to 1), {"frame": 95, "gamepad": "trigger", "trigger": "left"|"right",
    /// "value": 1}, {"frame": 99, "gamepad": "connect"|"disconnect"}; any gamepad event but a disconnect plugs one in.
    /// x and y are fractions of the window from its bottom-left corner. A malformed entry throws
    /// <see cref="FormatException"/> naming its index and what is wrong.
    /// </summary>
    public static ScriptedInputSource FromJson(string text)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text, JsonOptions); }
        catch (JsonException e) { throw new FormatException($"input script is not valid JSON: {e.Message}", e); }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                throw new FormatException("input script must be a JSON list of events");
            // The index is the entry's place in the file, taken before the constructor sorts by
            // frame, so errors point at what the author wrote. That sort is stable: entries with
            // the same frame are applied in file order.
            var events = document.RootElement.EnumerateArray().Select((e, i) => ReadEntry(e, i)).ToList();
            return new ScriptedInputSource(events);
        }
    }

    internal static ScriptedInputEvent ReadEntry(JsonElement e, int index)
    {
        string where = $"entry {index}";
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: must be an object");
        int frame = ReadFrame(e, where);
        // Only presence counts here, so {"frame": 5, "wheel": null} is a wheel event and fails
        // later, in Number. An entry with both "key" and "click" is refused rather than read as
        // one of them.
        var kinds = Kinds.Where(k => e.TryGetProperty(k, out _)).ToArray();
        if (kinds.Length != 1)
            throw new FormatException($"{where}: needs exactly one of \"pointer\", \"wheel\", \"key\", \"touch\", \"click\" or \"gamepad\"" +
                                      (kinds.Length > 1 ? $" (has {string.Join(", ", kinds)})" : ""));
        var entry = kinds[0] switch
        {
            "pointer" => ReadPointer(e, frame, where),
            "wheel" => new ScriptedInputEvent(frame, ScriptedInputKind.Wheel) { wheel = Number(e, "wheel", where) },
            "key" => ReadKey(e, frame, where),
            "click" => ReadClick(e, frame, where),
            "gamepad" => ReadGamepad(e, frame, where),
            _ => ReadTouch(e, frame, where),
        };
        // Runs after the kind's reader, so a bad value is reported ahead of a stray or repeated
        // field.
        RejectUnknownFields(e, kinds[0], where);
        return entry;
    }

    static int ReadFrame(JsonElement e, string where)
    {
        if (!e.TryGetProperty("frame", out var f)) throw new FormatException($"{where}: \"frame\" is missing");
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 30.5 or a value beyond int, and the −1 that pushed events use is refused in a
        // file.
        if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out int frame) || frame < 0)
            throw new FormatException($"{where}: \"frame\" must be a whole number from 0 (got {f.GetRawText()})");
        return frame;
    }

    static ScriptedInputEvent ReadPointer(JsonElement e, int frame, string where)
    {
        var kind = Word(e, "pointer", where, "down", "up", "move") switch
        {
            "down" => ScriptedInputKind.PointerDown,
            "up" => ScriptedInputKind.PointerUp,
            _ => ScriptedInputKind.PointerMove,
        };
        // The position in the array is the button number, so "middle" gives 2 and a missing
        // "button" gives 0, the left one. The order must match Buttons in RecordedSession, which
        // turns the number back into a word.
        int button = e.TryGetProperty("button", out _) ? Array.IndexOf(["left", "right", "middle"], Word(e, "button", where, "left", "right", "middle")) : 0;
        // A release may omit x and y; the position is then null and MoveTo leaves the pointer
        // where it was.
        return new ScriptedInputEvent(frame, kind) { position = Position(e, where, kind != ScriptedInputKind.PointerUp), button = button };
    }

    static ScriptedInputEvent ReadKey(JsonElement e, int frame, string where)
    {
        var kind = Word(e, "key", where, "down", "up") == "down" ? ScriptedInputKind.KeyDown : ScriptedInputKind.KeyUp;
        if (!e.TryGetProperty("code", out var c) || c.ValueKind != JsonValueKind.String)
            throw new FormatException($"{where}: \"code\" must name a key, e.g. \"Alpha1\"");
        string code = c.GetString()!;
        // Enum.TryParse also accepts digits, so "5" would become whichever key has that value;
        // int.TryParse turns such codes away. Letter case is ignored: "alpha1" works like
        // "Alpha1".
        if (!Enum.TryParse<KeyCode>(code, ignoreCase: true, out var key) || !Enum.IsDefined(key) || key == KeyCode.None || int.TryParse(code, out _))
            throw new FormatException($"{where}: unknown key code '{code}'");
        return new ScriptedInputEvent(frame, kind) { key = key };
    }

    static ScriptedInputEvent ReadClick(JsonElement e, int frame, string where)
    {
        var v = e.GetProperty("click");
        // Only a blank or non-text name is caught at load. Whether an element of that name exists
        // is found out when the click is applied, in PressElement.
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw new FormatException($"{where}: \"click\" must name an interface element, e.g. \"PlanetListButton\" (got {v.GetRawText()})");
        return new ScriptedInputEvent(frame, ScriptedInputKind.Click) { target = v.GetString() };
    }

    static ScriptedInputEvent ReadGamepad(JsonElement e, int frame, string where)
    {
        string what = Word(e, "gamepad", where, "down", "up", "stick", "trigger", "connect", "disconnect");
        switch (what)
        {
            case "down" or "up":
                if (!e.TryGetProperty("button", out var b) || b.ValueKind != JsonValueKind.String ||
                    !Enum.TryParse<GamepadButton>(b.GetString(), ignoreCase: true, out var button) || !Enum.IsDefined(button) || int.TryParse(b.GetString(), out _))
                    throw new FormatException($"{where}: \"button\" must name a gamepad button ({string.Join(", ", Enum.GetNames<GamepadButton>())})");
                return new ScriptedInputEvent(frame, what == "down" ? ScriptedInputKind.GamepadButtonDown : ScriptedInputKind.GamepadButtonUp) { gamepadButton = button };
            case "stick":
                // Number needs its property to exist, so absence is tested first to give a message
                // that names both axes.
                if (!e.TryGetProperty("x", out _) || !e.TryGetProperty("y", out _))
                    throw new FormatException($"{where}: a stick needs both \"x\" and \"y\" (-1 to 1)");
                var axis = new Vector2(Number(e, "x", where), Number(e, "y", where));
                // Each axis is limited separately, so a full diagonal of (1, 1) is accepted
                // although its length is about 1.41.
                if (axis.X is < -1 or > 1 || axis.Y is < -1 or > 1)
                    throw new FormatException($"{where}: a stick's \"x\" and \"y\" must be from -1 to 1 (got {axis.X}, {axis.Y})");
                return new ScriptedInputEvent(frame, ScriptedInputKind.GamepadStick) { right = Word(e, "stick", where, "left", "right") == "right", axis = axis };
            case "trigger":
                if (!e.TryGetProperty("value", out _)) throw new FormatException($"{where}: a trigger needs \"value\" (0 to 1)");
                float value = Number(e, "value", where);
                if (value is < 0 or > 1) throw new FormatException($"{where}: a trigger's \"value\" must be from 0 to 1 (got {value})");
                return new ScriptedInputEvent(frame, ScriptedInputKind.GamepadTrigger) { right = Word(e, "trigger", where, "left", "right") == "right", value = value };
            default:
                // Word has let through only six words and four are handled above, leaving
                // "connect" and "disconnect".
                return new ScriptedInputEvent(frame, what == "connect" ? ScriptedInputKind.GamepadConnect : ScriptedInputKind.GamepadDisconnect);
        }
    }

    static ScriptedInputEvent ReadTouch(JsonElement e, int frame, string where)
    {
        var kind = Word(e, "touch", where, "down", "up", "move") switch
        {
            "down" => ScriptedInputKind.TouchDown,
            "up" => ScriptedInputKind.TouchUp,
            _ => ScriptedInputKind.TouchMove,
        };
        float finger = e.TryGetProperty("finger", out _) ? Number(e, "finger", where) : 0;
        // Read as a float, so 1.0 passes as finger 1, while 1.5 differs from its floor of 1 and is
        // refused. TouchCount itself is already out of range. After this check the cast to int
        // loses nothing.
        if (finger != MathF.Floor(finger) || finger is < 0 or >= Touchscreen.TouchCount)
            throw new FormatException($"{where}: \"finger\" must be a whole number from 0 to {Touchscreen.TouchCount - 1}");
        return new ScriptedInputEvent(frame, kind) { finger = (int)finger, position = Position(e, where, kind != ScriptedInputKind.TouchUp) };
    }

    /// <summary>
    /// Returns null only when both coordinates are absent and not required; a lone x or y throws
    /// even on a release. The result stays a fraction, and Pixels scales it by the window size when
    /// the event is applied: 0.5 across a width of 1280 is 640.
    /// </summary>
    static Vector2? Position(JsonElement e, string where, bool required)
    {
        bool hasX = e.TryGetProperty("x", out _), hasY = e.TryGetProperty("y", out _);
        if (!hasX && !hasY && !required) return null;
        if (!hasX || !hasY) throw new FormatException($"{where}: needs both \"x\" and \"y\" (fractions of the window, 0 to 1)");
        var p = new Vector2(Number(e, "x", where), Number(e, "y", where));
        if (p.X is < 0 or > 1 || p.Y is < 0 or > 1)
            throw new FormatException($"{where}: \"x\" and \"y\" must be fractions of the window from 0 to 1 (got {p.X}, {p.Y})");
        return p;
    }

    /// <summary>
    /// The property must be present, because GetProperty throws KeyNotFoundException, not
    /// FormatException, for a missing one. Matching is case-sensitive, so "Down" is refused.
    /// </summary>
    static string Word(JsonElement e, string property, string where, params string[] allowed)
    {
        var v = e.GetProperty(property);
        string? word = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (word is null || !allowed.Contains(word))
            throw new FormatException($"{where}: \"{property}\" must be {string.Join(" or ", allowed.Select(a => $"\"{a}\""))} (got {v.GetRawText()})");
        return word;
    }

    static float Number(JsonElement e, string property, string where)
    {
        var v = e.GetProperty(property);
        // GetSingle throws on a non-number, hence the kind test before it. A number too large for
        // a float, such as 1e39, comes back as infinity and is refused here, so the callers' range
        // checks see finite values.
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
            throw new FormatException($"{where}: \"{property}\" must be a number (got {v.GetRawText()})");
        return v.GetSingle();
    }

    static void RejectUnknownFields(JsonElement e, string kind, string where)
    {
        // A new field must be added here as well as to its reader, and RecordedSession.WriteEvent
        // may write only listed names, or its sessions won't load again. The gamepad list is the
        // union of the fields of all its forms.
        string[] allowed = kind switch
        {
            "pointer" => ["frame", "pointer", "button", "x", "y"],
            "wheel" => ["frame", "wheel"],
            "key" => ["frame", "key", "code"],
            "click" => ["frame", "click"],
            "gamepad" => ["frame", "gamepad", "button", "stick", "trigger", "x", "y", "value"],
            _ => ["frame", "touch", "finger", "x", "y"],
        };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            // Without this a misspelt optional field would pass unnoticed: "buton": "right" would
            // press the left button by default.
            if (!allowed.Contains(p.Name)) throw new FormatException($"{where}: unknown field \"{p.Name}\" for a {kind} event");
            // {"frame": 5, "frame": 50} would otherwise keep one of the two without a word.
            if (!seen.Add(p.Name)) throw new FormatException($"{where}: \"{p.Name}\" is written twice; keep one");
        }
    }
}
