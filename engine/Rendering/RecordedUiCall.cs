using Engine.UI;

namespace Engine.Rendering;

/// <summary>One 2D call the headless painter received (top-left origin, y down).</summary>
public sealed record RecordedUiCall(
    RecordedUiKind kind, Rect rect, Color color, string? text = null, int fontSize = 0,
    TextAnchor alignment = TextAnchor.UpperLeft, Texture2D? texture = null, bool wrap = false, Rect? uv = null);
