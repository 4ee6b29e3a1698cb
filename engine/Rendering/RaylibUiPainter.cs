using Engine.UI;
using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// 2D drawing in the window with raylib's default font: pixels with the origin at the top-left, y down (raylib's
/// own 2D frame). Valid only between the back end's BeginFrame and EndFrame. Main thread.
/// </summary>
sealed class RaylibUiPainter : IUiPainter
{
    readonly RaylibTextureStore _textures;

    public RaylibUiPainter(RaylibTextureStore textures) => _textures = textures;

    static float Spacing(int fontSize) => Math.Max(1, fontSize / 10);

    public void FillRect(Rect rect, Color color) => RL.Raylib.DrawRectangleRec(RaylibConvert.ToRl(rect), RaylibConvert.ToRl(color));

    public void DrawTexture(Rect rect, Texture2D texture, Color tint)
    {
        var gpu = _textures.Get(texture);
        // Texture rows are stored bottom first; a negative source height draws them the right way up.
        var source = new RL.Rectangle(0, 0, gpu.Width, -gpu.Height);
        RL.Raylib.DrawTexturePro(gpu, source, RaylibConvert.ToRl(rect), Vector2.Zero, 0, RaylibConvert.ToRl(tint));
    }

    public void DrawTextureRegion(Rect rect, Texture2D texture, Rect uv, Color tint)
    {
        var gpu = _textures.Get(texture);
        float w = gpu.Width, h = gpu.Height;
        // uv is top-down over the picture; the GPU rows run bottom first, so the flipped source starts below it.
        var source = new RL.Rectangle(uv.x * w, h * (1 - uv.y - uv.height), uv.width * w, -uv.height * h);
        RL.Raylib.DrawTexturePro(gpu, source, RaylibConvert.ToRl(rect), Vector2.Zero, 0, RaylibConvert.ToRl(tint));
    }

    public void DrawText(Rect rect, string text, int fontSize, Color color, TextAnchor alignment, bool wrap = false)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        fontSize = Math.Max(UiPainter.MinFontSize, fontSize);
        var font = RL.Raylib.GetFontDefault();
        IReadOnlyList<string> lines = wrap ? Wrap(text, fontSize, rect.width) : text.Split('\n');
        float lineHeight = fontSize * 1.15f;
        float blockHeight = lines.Count * lineHeight - (lineHeight - fontSize);
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = rect.y + row switch { 0 => 0, 1 => (rect.height - blockHeight) * 0.5f, _ => rect.height - blockHeight };
        var c = RaylibConvert.ToRl(color);
        foreach (var line in lines)
        {
            float w = RL.Raylib.MeasureTextEx(font, line, fontSize, Spacing(fontSize)).X;
            float x = rect.x + col switch { 0 => 0, 1 => (rect.width - w) * 0.5f, _ => rect.width - w };
            RL.Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), fontSize, Spacing(fontSize), c);
            y += lineHeight;
        }
    }

    public Vector2 MeasureText(string text, int fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return new Vector2(0, Math.Max(0, fontSize));
        fontSize = Math.Max(UiPainter.MinFontSize, fontSize);
        return RL.Raylib.MeasureTextEx(RL.Raylib.GetFontDefault(), text, fontSize, Spacing(fontSize));
    }

    List<string> Wrap(string text, int fontSize, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string current = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && MeasureText(candidate, fontSize).X > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
        return lines;
    }
}
