using Legacy = Engine.Input.Input;
using KeyCode = Engine.Input.KeyCode;

namespace Engine.UI;

/// <summary>
/// Asks before the program ends from a scene that has no way back to another (one started straight from the
/// command line): the first <see cref="Ask"/> shows the question for a few seconds, a second one (Esc again) or
/// Enter quits, any other key or the time running out keeps playing. GUI pixels, top-left origin. Main thread.
/// </summary>
public class QuitPrompt : Component
{
    public const float Seconds = 4;
    public const string Question = "Quit?   Esc again or Enter: quit   any other key: stay";
    readonly GuiStyle _style = new() { alignment = TextAnchor.MiddleCenter };
    float _askedAt;

    /// <summary>True while the question is on screen.</summary>
    public bool IsAsking => IsAlive(this) && Time.realtimeSinceStartup - _askedAt < Seconds;

    /// <summary>Shows the question, or quits when it is already showing.</summary>
    public static void Ask()
    {
        if (FindObjectOfType<QuitPrompt>() is { IsAsking: true })
        {
            SceneRunner.Current?.Quit();
            return;
        }
        var scene = SceneManager.GetActiveScene();
        var prompt = new SceneObject("QuitPrompt").AddComponent<QuitPrompt>();
        prompt._askedAt = Time.realtimeSinceStartup;
        scene.AddRoot(prompt.sceneObject);
        Stats.PublishFor(prompt, "ui.quitPrompt", () => prompt.IsAsking ? 1 : 0);
    }

    protected internal override void OnFrame()
    {
        if (!IsAsking) Destroy(sceneObject);
        else if (Legacy.GetKeyDown(KeyCode.Return) || Legacy.GetKeyDown(KeyCode.KeypadEnter)) SceneRunner.Current?.Quit();
        else if (Legacy.anyKeyDown && !Legacy.GetKeyDown(KeyCode.Escape)) Destroy(sceneObject);
    }

    protected internal override void OnGui()
    {
        if (!IsAsking) return;
        int w = Screen.width, h = Screen.height;
        _style.fontSize = Math.Max(UiPainter.MinFontSize, Math.Min(w, h) / 28);
        _style.normal.textColor = new Color(1, 0.8f, 0.45f, 1);
        var size = Gui.CalcSize(Question, _style);
        float width = Math.Min(w - 20, size.X + 40), height = _style.fontSize * 3;
        var box = new Rect((w - width) / 2, (h - height) / 2, width, height);
        UiPainter.Current.FillRect(box, new Color(0.03f, 0.05f, 0.12f, 0.9f));
        Gui.Label(box, Question, _style);
    }
}
