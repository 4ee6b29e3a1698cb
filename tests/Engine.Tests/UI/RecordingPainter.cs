/*
 * Stands in for a real painter by turning what the UI draws into records in one list, in drawing
 * order. Tests run frames and then search the list by `kind`, clearing it first when they want
 * certain frames alone. The current clip is kept as state beside the list, and clearing the list
 * does not reset it.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Records what the UI draws, in order, so tests can read what a player would see.</summary>
sealed class RecordingPainter : IUiPainter
{
    public readonly List<DrawCall> calls = new();
    public Rect? clip;

    /// <summary>
    /// A null clip means none, and is logged as a "clip" call with a default rectangle, so lifting
    /// a clip also leaves an entry.
    /// </summary>
    public void SetClip(Rect? clip)
    {
        this.clip = clip;
        calls.Add(new DrawCall("clip", clip ?? default, Color.clear, null, null, 0, TextAnchor.UpperLeft));
    }

    /// <summary>
    /// Stamps the fill with the clip in force. The other draws leave theirs null even inside a
    /// mask, so clip checks must look at fills.
    /// </summary>
    public void FillRect(Rect rect, Color color) => calls.Add(new DrawCall("fill", rect, color, null, null, 0, TextAnchor.UpperLeft) { clip = clip });
    public void DrawTexture(Rect rect, Texture2D texture, Color tint) => calls.Add(new DrawCall("texture", rect, tint, texture, null, 0, TextAnchor.UpperLeft));
    public void DrawTextureRegion(Rect rect, Texture2D texture, Rect uv, Color tint) =>
        calls.Add(new DrawCall("region", rect, tint, texture, null, 0, TextAnchor.UpperLeft) { uv = uv });
    public void DrawRotated(Rect rect, Texture2D? texture, Color tint, float degreesClockwise, Vector2 pivot) =>
        calls.Add(new DrawCall("rotated", rect, tint, texture, null, 0, TextAnchor.UpperLeft) { degrees = degreesClockwise, pivot = pivot });
    public void FillSector(Rect rect, float fromDegrees, float sweepDegrees, Color color) =>
        calls.Add(new DrawCall("sector", rect, color, null, null, 0, TextAnchor.UpperLeft) { fromDegrees = fromDegrees, degrees = sweepDegrees });
    public void DrawText(Rect rect, string text, int fontSize, Color color, TextAnchor alignment, bool wrap = false) =>
        calls.Add(new DrawCall("text", rect, color, null, text, fontSize, alignment));
    /// <summary>
    /// A made-up but predictable measure of half the font size per character: four letters at size
    /// 20 are 40 wide and 20 high.
    /// </summary>
    public Vector2 MeasureText(string text, int fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

    /// <summary>
    /// Evaluated anew at each enumeration, so it follows later draws and clears.
    /// </summary>
    public IEnumerable<DrawCall> Texts => calls.Where(c => c.kind == "text");
}

/// <summary>
/// Values that belong to one kind of draw are optional properties with neutral defaults, so the
/// shared constructor stays the same for all kinds.
/// </summary>
sealed record DrawCall(string kind, Rect rect, Color color, Texture2D? texture, string? text, int fontSize, TextAnchor alignment)
{
    public Rect uv { get; init; } = new(0, 0, 1, 1);
    public Rect? clip { get; init; }
    /// <summary>Turn of a rotated draw, or sweep of a sector, clockwise degrees.</summary>
    public float degrees { get; init; }
    public float fromDegrees { get; init; }
    public Vector2 pivot { get; init; }
}
