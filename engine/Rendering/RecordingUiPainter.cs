using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// The headless 2D painter: keeps every call of the current frame so tests can read what the widgets and the
/// immediate GUI drew. Text is measured with a fixed advance of 0.55 × font size per character.
/// </summary>
public sealed class RecordingUiPainter : IUiPainter
{
    readonly List<RecordedUiCall> _calls = new();

    public IReadOnlyList<RecordedUiCall> Calls => _calls;

    public IEnumerable<string> Texts => _calls.Where(c => c.kind == RecordedUiKind.Text).Select(c => c.text!);

    public void Clear() => _calls.Clear();

    public void FillRect(Rect rect, Color color) => _calls.Add(new RecordedUiCall(RecordedUiKind.FillRect, rect, color));

    public void DrawTexture(Rect rect, Texture2D texture, Color tint) =>
        _calls.Add(new RecordedUiCall(RecordedUiKind.Texture, rect, tint, texture: texture));

    public void DrawTextureRegion(Rect rect, Texture2D texture, Rect uv, Color tint) =>
        _calls.Add(new RecordedUiCall(RecordedUiKind.Texture, rect, tint, texture: texture, uv: uv));

    /// <summary>Records the size the window would draw (never under <see cref="UiPainter.MinFontSize"/>).</summary>
    public void DrawText(Rect rect, string text, int fontSize, Color color, TextAnchor alignment, bool wrap = false) =>
        _calls.Add(new RecordedUiCall(RecordedUiKind.Text, rect, color, text, Drawn(fontSize), alignment, wrap: wrap));

    public Vector2 MeasureText(string text, int fontSize) => new(text.Length * Drawn(fontSize) * 0.55f, Drawn(fontSize));

    static int Drawn(int fontSize) => fontSize <= 0 ? fontSize : Math.Max(UiPainter.MinFontSize, fontSize);
}
