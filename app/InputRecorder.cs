using System.Globalization;
using System.Text;
using Engine;
using Engine.Input;

namespace Kestrune.App;

/// <summary>
/// Keeps the input a run was given, as a script that --input plays again: polled after every other source, it
/// compares the frame's input with the last one and notes each change (pointer moves and buttons, wheel, keys,
/// touches) at its frame. At most <see cref="MaxEvents"/> are kept; a run past them keeps its first ones and says
/// where the record stops. Main thread.
/// </summary>
public sealed class InputRecorder : IInputSource
{
    public const int MaxEvents = 200_000;
    static readonly string[] Buttons = ["left", "right", "middle"];

    readonly List<string> _events = new();
    readonly HashSet<KeyCode> _keys = new();
    readonly Dictionary<int, Vector2> _touches = new();
    readonly bool[] _buttons = new bool[3];
    Vector2? _pointer;
    int _frame;

    /// <summary>The frame at which the record stopped for want of room; null while it is whole.</summary>
    public int? FullAtFrame { get; private set; }

    public int EventCount => _events.Count;

    public void Poll(InputSnapshot s)
    {
        if (FullAtFrame is null)
        {
            RecordPointer(s);
            if (s.scroll.Y != 0) Add($"\"wheel\": {Number(s.scroll.Y)}");
            RecordKeys(s);
            RecordTouches(s);
        }
        _frame++;
    }

    void RecordPointer(InputSnapshot s)
    {
        if (s.mousePresent && s.mousePosition != _pointer)
        {
            _pointer = s.mousePosition;
            Add($"\"pointer\": \"move\", {Position(s.mousePosition)}");
        }
        for (int b = 0; b < _buttons.Length; b++)
        {
            bool down = s.GetMouseButton(b);
            if (down == _buttons[b]) continue;
            _buttons[b] = down;
            Add($"\"pointer\": \"{(down ? "down" : "up")}\", \"button\": \"{Buttons[b]}\", {Position(s.mousePosition)}");
        }
    }

    void RecordKeys(InputSnapshot s)
    {
        foreach (var key in s.keys)
            if (_keys.Add(key)) Add($"\"key\": \"down\", \"code\": \"{key}\"");
        foreach (var key in _keys.Where(k => !s.keys.Contains(k)).ToArray())
        {
            _keys.Remove(key);
            Add($"\"key\": \"up\", \"code\": \"{key}\"");
        }
    }

    void RecordTouches(InputSnapshot s)
    {
        foreach (var (id, position) in s.touchPoints)
        {
            if (id is < 0 or > 9) continue;
            if (!_touches.TryGetValue(id, out var was)) Add($"\"touch\": \"down\", \"finger\": {id}, {Position(position)}");
            else if (was != position) Add($"\"touch\": \"move\", \"finger\": {id}, {Position(position)}");
            _touches[id] = position;
        }
        foreach (var id in _touches.Keys.Where(id => !s.touchPoints.Exists(t => t.id == id)).ToArray())
        {
            _touches.Remove(id);
            Add($"\"touch\": \"up\", \"finger\": {id}");
        }
    }

    void Add(string body)
    {
        if (_events.Count == MaxEvents) { FullAtFrame = _frame; return; }
        _events.Add($"{{\"frame\": {_frame}, {body}}}");
    }

    // Script positions are fractions of the window from its bottom-left corner, as the input snapshot's pixels are.
    static string Position(Vector2 pixels) =>
        $"\"x\": {Number(Math.Clamp(pixels.X / Math.Max(1, Screen.width), 0, 1))}, \"y\": {Number(Math.Clamp(pixels.Y / Math.Max(1, Screen.height), 0, 1))}";

    static string Number(float v) => v.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>The record as an input script (a JSON list, one event a line).</summary>
    public string ToScript()
    {
        var text = new StringBuilder("[\n");
        for (int i = 0; i < _events.Count; i++) text.Append("  ").Append(_events[i]).Append(i + 1 < _events.Count ? ",\n" : "\n");
        return text.Append("]\n").ToString();
    }
}
