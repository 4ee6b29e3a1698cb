using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests;

/// <summary>Keeps the 2D calls of a frame so tests can read what the overlay drew. Dispose restores the painter.</summary>
sealed class RecordingPainter : IUiPainter, IDisposable
{
    readonly IUiPainter _previous = UiPainter.Current;
    public readonly List<(Rect rect, string text)> Texts = new();
    public readonly List<(Rect rect, Texture2D texture)> Textures = new();

    public RecordingPainter() => UiPainter.Current = this;

    public void FillRect(Rect rect, Color color) { }
    public void DrawTexture(Rect rect, Texture2D texture, Color tint) => Textures.Add((rect, texture));
    public void DrawText(Rect rect, string text, int fontSize, Color color, TextAnchor alignment, bool wrap = false) => Texts.Add((rect, text));
    public Vector2 MeasureText(string text, int fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
    public void Dispose() => UiPainter.Current = _previous;
}
