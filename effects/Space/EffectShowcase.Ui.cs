using Engine;
using Engine.UI;

// The showcase's screen: the effect's name and trigger at the top, a progress bar while a firing plays, and
// Previous, Fire and Next buttons at the bottom that grow while pressed. The band and texts stretch across the
// window's width and the buttons keep to the bottom centre, so every window shape shows them whole.
public partial class EffectShowcase
{
    Text? _title;
    Text? _trigger;
    const string StepHint = "< > arrow keys or the buttons: other effects";
    ProgressFill? _progress;

    void BuildUi()
    {
        var canvas = UiFactory.CreateCanvas("Showcase UI", new Vector2(1280, 720), 0.5f, 10);
        sceneObject.scene!.AddRoot(canvas.sceneObject);
        var root = canvas.transform;
        var band = UiFactory.CreateImage("Band", root, default, new Color(0.02f, 0.03f, 0.08f, 0.7f));
        band.raycastTarget = false;
        AcrossTop(band.rectLayout!, 0, 96, 0);
        _title = UiFactory.CreateText("Title", root, default, "", 34, TextAnchor.MiddleCenter, Color.white);
        AcrossTop(_title.rectLayout!, 10, 44, 20);
        _trigger = UiFactory.CreateText("Trigger", root, default, "", 20, TextAnchor.MiddleCenter, new Color(0.6f, 0.85f, 1f, 1f));
        AcrossTop(_trigger.rectLayout!, 54, 30, 20);
        var hint = UiFactory.CreateText("Hint", root, default, StepHint, 18, TextAnchor.MiddleCenter, new Color(0.7f, 0.75f, 0.85f, 1f));
        AtBottom(hint.rectLayout!, new Vector2(0, -88), new Vector2(640, 26));
        _title.raycastTarget = _trigger.raycastTarget = hint.raycastTarget = false;
        _progress = UiFactory.CreateProgressBar("Progress", root, new Rect(0, 100, 400, 14), new Color(1f, 0.6f, 0.2f, 1f),
                                                new Color(1, 1, 1, 0.12f), withLabel: false);
        var bar = _progress.GetComponent<RectLayout>()!;
        bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 0);
        bar.pivot = new Vector2(0.5f, 0);
        bar.anchoredPosition = new Vector2(0, 100);
        _progress.sceneObject.SetActive(false);
        AddButton(root, "Previous", new Vector2(-140, -30), "< Prev", () => Step(-1));
        AddButton(root, "Fire", new Vector2(0, -30), "Fire", () => Fire());
        AddButton(root, "Next", new Vector2(140, -30), "Next >", () => Step(1));
    }

    // A band across the window's width at a height from the top, with a margin at each side.
    static void AcrossTop(RectLayout r, float top, float height, float margin)
    {
        r.anchorMin = Vector2.Zero;
        r.anchorMax = new Vector2(1, 0);
        r.pivot = new Vector2(0.5f, 0);
        r.anchoredPosition = new Vector2(0, top);
        r.sizeDelta = new Vector2(-2 * margin, height);
    }

    // Placed from the bottom centre: a negative y lifts it above the bottom edge.
    static void AtBottom(RectLayout r, Vector2 offset, Vector2 size)
    {
        r.anchorMin = r.anchorMax = new Vector2(0.5f, 1);
        r.pivot = new Vector2(0.5f, 1);
        r.anchoredPosition = offset;
        r.sizeDelta = size;
    }

    static void AddButton(Transform root, string name, Vector2 offset, string label, Action click)
    {
        var button = UiFactory.CreateButton(name, root, default, label, click, new Color(0.85f, 0.9f, 1f, 0.9f), 22);
        AtBottom(button.GetComponent<RectLayout>()!, offset, new Vector2(120, 50));
        button.sceneObject.AddComponent<PressScale>();
    }

    void Refresh()
    {
        if (_title is null || _trigger is null || current is not { } station) return;
        _title.text = $"{station.title}   ({_index + 1}/{_stations.Count})";
        string next = station.cycles && station.NextStep is { } step ? $"   (next: {step})" : "";
        _trigger.text = station.trigger + next;
    }

    void StartProgress(ShowcaseStation station)
    {
        // A station with no positive length gets no bar.
        if (_progress is null || station.sequenceSeconds <= 0) return;
        _progress.sceneObject.SetActive(true);
        _progress.Play(station.sequenceSeconds);
    }

    void StopProgress()
    {
        if (_progress is null) return;
        _progress.Stop();
        _progress.sceneObject.SetActive(false);
    }
}
