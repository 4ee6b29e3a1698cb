using System.Globalization;
using System.Text;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Kestrune;

/// <summary>
/// The frame-rate overlay (F3): current, minimum and average frames per second from the unscaled frame time, then
/// the debug lines in the order they were added (the build first). The minimum forgets an old dip in 51 frames
/// of every 1000 while it is below 60. The average is the frames of the last <see cref="AverageSeconds"/> over the
/// time they took, so a slow patch shows in it. Drawn by the immediate GUI in the top-left corner. Main thread.
/// </summary>
public class FPSDisplay : Component
{
    public bool showDebug;
    public Color fontColor = new(0, 0, 0.5f, 1);
    public float deltaTime;
    public float fps = 100;
    public float minimal = 999;
    public float average;
    public float sum;
    [AuthoredRange(0, 2147483647)] public int count;
    /// <summary>The window the average is taken over.</summary>
    public const float AverageSeconds = 5;
    readonly Queue<float> _recent = new();
    double _recentSeconds;
    // Insertion order is kept by the key list beside the map.
    [NotAuthored] public Dictionary<string, string> debug = new();
    readonly List<string> _debugOrder = new();
    /// <summary>Asks for native-container leak reports with stack traces; this engine counts live allocations only.</summary>
    public bool jobLeaksDebug;
    readonly GuiStyle _style = new() { alignment = TextAnchor.UpperLeft };
    readonly StringBuilder _text = new();

    protected override void OnCreate()
    {
        BuildScriptableObject.LoadAsync().completed += OnBuildLoaded;
        if (jobLeaksDebug) D.Log("native leak reports with stack traces are not offered; live allocations are counted", D.Category.Default, false);
    }

    void OnBuildLoaded(ResourceRequest request)
    {
        if (request.asset is not BuildScriptableObject record)
        {
            BuildScriptableObject.ReportMissing(request);
            return;
        }
        if (!debug.ContainsKey("build")) AddDebug("build", record.VersionText);
    }

    /// <summary>Adds a debug line; a key already present is an error.</summary>
    public void AddDebug(string key, string value)
    {
        if (!debug.TryAdd(key, value)) throw new ArgumentException($"debug line '{key}' is already shown", nameof(key));
        _debugOrder.Add(key);
    }

    public void UpdateDebug(string key, string value)
    {
        if (!debug.ContainsKey(key)) _debugOrder.Add(key);
        debug[key] = value;
    }

    protected override void OnFrame() => Sample(Time.unscaledDeltaTime);

    /// <summary>One frame of <paramref name="dt"/> unscaled seconds.</summary>
    public void Sample(float dt)
    {
        deltaTime += (dt - deltaTime) * 0.1f;
        fps = 1 / deltaTime;
        if (fps < minimal) minimal = fps;
        count++;
        if (minimal < 60 && count % 1000 <= 50) minimal = fps;
        sum += fps;
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        _recent.Enqueue(dt);
        _recentSeconds += dt;
        while (_recent.Count > 1 && _recentSeconds - _recent.Peek() >= AverageSeconds) _recentSeconds -= _recent.Dequeue();
        average = (float)(_recent.Count / _recentSeconds);
    }

    /// <summary>What the overlay reads now.</summary>
    public string Text
    {
        get
        {
            var c = CultureInfo.InvariantCulture;
            _text.Clear();
            _text.Append(fps.ToString("F0", c)).Append(" FPS\n")
                 .Append(minimal.ToString("F0", c)).Append(" FPS MIN\n")
                 .Append(average.ToString("F0", c)).Append(" FPS AVG\n");
            foreach (var key in _debugOrder) _text.Append('\n').Append(key).Append(": ").Append(debug[key]);
            return _text.ToString();
        }
    }

    /// <summary>Top of the overlay, in fractions of the screen's height: below the game's key hint in the top-left corner.</summary>
    public float topFraction = 0.06f;

    protected override void OnGui()
    {
        if (!showDebug) return;
        int w = Screen.width, h = Screen.height;
        // Sized to the shorter side, so a portrait window gets the same lines as a wide one.
        _style.fontSize = Math.Max(UiPainter.MinFontSize, Math.Min(w, h) * 3 / 100);
        _style.normal.textColor = fontColor;
        var text = Text;
        var size = Gui.CalcSize(text, _style);
        float lines = text.AsSpan().Count('\n') + 1, height = lines * _style.fontSize * 1.15f;
        float left = w / 100f;
        Gui.Label(new Rect(left, h * topFraction, Math.Min(w - left, MathF.Max(size.X, w / 3f)), height), text, _style);
    }
}
