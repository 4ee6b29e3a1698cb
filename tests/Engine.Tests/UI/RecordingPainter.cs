using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Records what the UI draws, in order, so tests can read what a player would see.</summary>
sealed class RecordingPainter : IUiPainter
{
    public readonly List<DrawCall> calls = new();

    public void FillRect(Rect rect, Color color) => calls.Add(new DrawCall("fill", rect, color, null, null, 0, TextAnchor.UpperLeft));
    public void DrawTexture(Rect rect, Texture2D texture, Color tint) => calls.Add(new DrawCall("texture", rect, tint, texture, null, 0, TextAnchor.UpperLeft));
    public void DrawTextureRegion(Rect rect, Texture2D texture, Rect uv, Color tint) =>
        calls.Add(new DrawCall("region", rect, tint, texture, null, 0, TextAnchor.UpperLeft) { uv = uv });
    public void DrawText(Rect rect, string text, int fontSize, Color color, TextAnchor alignment, bool wrap = false) =>
        calls.Add(new DrawCall("text", rect, color, null, text, fontSize, alignment));
    public Vector2 MeasureText(string text, int fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

    public IEnumerable<DrawCall> Texts => calls.Where(c => c.kind == "text");
}

sealed record DrawCall(string kind, Rect rect, Color color, Texture2D? texture, string? text, int fontSize, TextAnchor alignment)
{
    public Rect uv { get; init; } = new(0, 0, 1, 1);
}
