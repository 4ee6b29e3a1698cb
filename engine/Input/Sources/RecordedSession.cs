using System.Globalization;
using System.Text.Json;

namespace Engine.Input;

/// <summary>
/// A recorded session: the scripted input events of a live run together with what its replay needs to play the
/// same way — the program's version and build, the starting scene, the seed, the window size, the length of every
/// frame and the saves the session read. Stored as a JSON object whose "events" list is the scripted input format,
/// so the events can be read and edited like any script. Main thread.
/// </summary>
public sealed class RecordedSession
{
    /// <summary>The property that tells a session file from a plain event list, and its layout.</summary>
    public const string FormatProperty = "kestruneSession";
    public const int Format = 1;
    /// <summary>Largest session file read: 256 MB (an hour of frames and pointer moves is a few tens of MB).</summary>
    public const long MaxFileBytes = 256L << 20;

    public required string Version { get; init; }
    public required string Build { get; init; }
    public required string Scene { get; init; }
    public int Seed { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public List<float> FrameTimes { get; init; } = new();
    /// <summary>Save files the session read, by name: the bytes of each read in order (null: there was none).</summary>
    public Dictionary<string, List<byte[]?>> Saves { get; init; } = new();
    public List<ScriptedInputEvent> Events { get; init; } = new();

    /// <summary>True when the file's JSON is a session (an object) rather than a plain event list.</summary>
    public static bool IsSession(string text)
    {
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c)) continue;
            return c == '{';
        }
        return false;
    }

    /// <summary>Reads a session file; a malformed one throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static RecordedSession Parse(string text)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"session is not valid JSON: {e.Message}", e); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(FormatProperty, out var format))
                throw new FormatException($"must be a JSON list of events, or a recorded session (a JSON object with \"{FormatProperty}\")");
            if (format.ValueKind != JsonValueKind.Number || format.GetInt32() is var f && f > Format || f < 1)
                throw new FormatException($"session layout {format.GetRawText()} is not one this program reads (it reads {Format})");
            var window = Get(root, "window", JsonValueKind.Array);
            if (window.GetArrayLength() != 2) throw new FormatException("session \"window\" must be [width, height]");
            return new RecordedSession
            {
                Version = Get(root, "version", JsonValueKind.String).GetString()!,
                Build = Get(root, "build", JsonValueKind.String).GetString()!,
                Scene = Get(root, "scene", JsonValueKind.String).GetString()!,
                Seed = Get(root, "seed", JsonValueKind.Number).GetInt32(),
                Width = window[0].GetInt32(),
                Height = window[1].GetInt32(),
                FrameTimes = Get(root, "frameTimes", JsonValueKind.Array).EnumerateArray().Select(FrameTime).ToList(),
                Saves = root.TryGetProperty("saves", out var saves) ? ReadSaves(saves) : new(),
                Events = Get(root, "events", JsonValueKind.Array).EnumerateArray().Select(ScriptedInputSource.ReadEntry).ToList(),
            };
        }
    }

    static JsonElement Get(JsonElement root, string name, JsonValueKind kind)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != kind)
            throw new FormatException($"session \"{name}\" is missing or not a {kind.ToString().ToLowerInvariant()}");
        return v;
    }

    static float FrameTime(JsonElement e, int i) =>
        e.ValueKind == JsonValueKind.Number && e.GetSingle() is var t && float.IsFinite(t) && t >= 0
            ? t : throw new FormatException($"session frame time {i} must be a number of seconds from 0 (got {e.GetRawText()})");

    static Dictionary<string, List<byte[]?>> ReadSaves(JsonElement saves)
    {
        if (saves.ValueKind != JsonValueKind.Object) throw new FormatException("session \"saves\" must be an object of file names");
        var result = new Dictionary<string, List<byte[]?>>();
        foreach (var p in saves.EnumerateObject())
        {
            if (p.Name.Contains('/') || p.Name.Contains('\\') || p.Name.Contains(".."))
                throw new FormatException($"session save name '{p.Name}' must be a plain file name");
            if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"session save '{p.Name}' must be a list of its reads");
            result[p.Name] = p.Value.EnumerateArray().Select(read => ReadSave(p.Name, read)).ToList();
        }
        return result;
    }

    static byte[]? ReadSave(string name, JsonElement read)
    {
        if (read.ValueKind == JsonValueKind.Null) return null;
        try { return read.GetBytesFromBase64(); }
        catch (InvalidOperationException e) { throw new FormatException($"session save '{name}' is not base64 text", e); }
        catch (FormatException e) { throw new FormatException($"session save '{name}' is not base64 text", e); }
    }

    /// <summary>The session as its JSON file's text.</summary>
    public void WriteTo(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false });
        w.WriteStartObject();
        w.WriteNumber(FormatProperty, Format);
        w.WriteString("version", Version);
        w.WriteString("build", Build);
        w.WriteString("scene", Scene);
        w.WriteNumber("seed", Seed);
        w.WriteStartArray("window");
        w.WriteNumberValue(Width);
        w.WriteNumberValue(Height);
        w.WriteEndArray();
        w.WriteStartArray("frameTimes");
        foreach (float t in FrameTimes) w.WriteNumberValue(t);
        w.WriteEndArray();
        w.WriteStartObject("saves");
        foreach (var (name, reads) in Saves)
        {
            w.WriteStartArray(name);
            foreach (var bytes in reads)
            {
                if (bytes is null) w.WriteNullValue();
                else w.WriteBase64StringValue(bytes);
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteStartArray("events");
        foreach (var e in Events) WriteEvent(w, e);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Input events as a plain input script (a JSON list, one event a line), as --input reads it.</summary>
    public static void WriteScript(Stream stream, IEnumerable<ScriptedInputEvent> events)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartArray();
        foreach (var e in events) WriteEvent(w, e);
        w.WriteEndArray();
    }

    static readonly string[] Buttons = ["left", "right", "middle"];

    static void WriteEvent(Utf8JsonWriter w, ScriptedInputEvent e)
    {
        w.WriteStartObject();
        w.WriteNumber("frame", e.frame);
        switch (e.kind)
        {
            case ScriptedInputKind.PointerDown or ScriptedInputKind.PointerUp or ScriptedInputKind.PointerMove:
                w.WriteString("pointer", e.kind switch { ScriptedInputKind.PointerDown => "down", ScriptedInputKind.PointerUp => "up", _ => "move" });
                if (e.kind != ScriptedInputKind.PointerMove) w.WriteString("button", Buttons[e.button]);
                break;
            case ScriptedInputKind.Wheel: w.WriteNumber("wheel", e.wheel); break;
            case ScriptedInputKind.KeyDown or ScriptedInputKind.KeyUp:
                w.WriteString("key", e.kind == ScriptedInputKind.KeyDown ? "down" : "up");
                w.WriteString("code", e.key.ToString());
                break;
            case ScriptedInputKind.TouchDown or ScriptedInputKind.TouchMove or ScriptedInputKind.TouchUp:
                w.WriteString("touch", e.kind switch { ScriptedInputKind.TouchDown => "down", ScriptedInputKind.TouchUp => "up", _ => "move" });
                w.WriteNumber("finger", e.finger);
                break;
            case ScriptedInputKind.Click: w.WriteString("click", e.target); break;
            case ScriptedInputKind.GamepadConnect: w.WriteString("gamepad", "connect"); break;
            case ScriptedInputKind.GamepadDisconnect: w.WriteString("gamepad", "disconnect"); break;
            case ScriptedInputKind.GamepadButtonDown or ScriptedInputKind.GamepadButtonUp:
                w.WriteString("gamepad", e.kind == ScriptedInputKind.GamepadButtonDown ? "down" : "up");
                w.WriteString("button", e.gamepadButton.ToString());
                break;
            case ScriptedInputKind.GamepadStick:
                w.WriteString("gamepad", "stick");
                w.WriteString("stick", e.right ? "right" : "left");
                w.WriteNumber("x", e.axis.X);
                w.WriteNumber("y", e.axis.Y);
                break;
            case ScriptedInputKind.GamepadTrigger:
                w.WriteString("gamepad", "trigger");
                w.WriteString("trigger", e.right ? "right" : "left");
                w.WriteNumber("value", e.value);
                break;
        }
        if (e.position is { } p)
        {
            w.WriteNumber("x", p.X);
            w.WriteNumber("y", p.Y);
        }
        w.WriteEndObject();
    }

    /// <summary>Why this session cannot be replayed by a program of this version and build, or null when it can.</summary>
    public string? Mismatch(string version, string build) =>
        Version == version && Build == build ? null
            : $"it was recorded by version {Version} build {Build}; this is version {version} build {build}"
              + (Version != version ? " (the versions differ)" : " (the builds differ)");

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"session of '{Scene}', {FrameTimes.Count} frames, {Events.Count} events");
}
