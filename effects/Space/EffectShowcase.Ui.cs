using Engine;
using Engine.UI;

// The showcase's screen: the effect's name and trigger at the top, a progress bar while a firing plays, and
// Previous, Fire and Next buttons at the bottom that grow while pressed.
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
        var band = UiFactory.CreateImage("Band", root, new Rect(0, 0, 1280, 96), new Color(0.02f, 0.03f, 0.08f, 0.7f));
        band.raycastTarget = false;
        _title = UiFactory.CreateText("Title", root, new Rect(20, 10, 1240, 44), "", 34, TextAnchor.MiddleCenter, Color.white);
        _trigger = UiFactory.CreateText("Trigger", root, new Rect(20, 54, 1240, 30), "", 20, TextAnchor.MiddleCenter,
                                        new Color(0.6f, 0.85f, 1f, 1f));
        var hint = UiFactory.CreateText("Hint", root, new Rect(20, 606, 1240, 26), StepHint, 18, TextAnchor.MiddleCenter,
                                        new Color(0.7f, 0.75f, 0.85f, 1f));
        _title.raycastTarget = _trigger.raycastTarget = hint.raycastTarget = false;
        _progress = UiFactory.CreateProgressBar("Progress", root, new Rect(440, 100, 400, 14), new Color(1f, 0.6f, 0.2f, 1f),
                                                new Color(1, 1, 1, 0.12f), withLabel: false);
        _progress.sceneObject.SetActive(false);
        AddButton(root, "Previous", new Rect(440, 640, 120, 50), "< Prev", () => Step(-1));
        AddButton(root, "Fire", new Rect(580, 640, 120, 50), "Fire", () => Fire());
        AddButton(root, "Next", new Rect(720, 640, 120, 50), "Next >", () => Step(1));
    }

    static void AddButton(Transform root, string name, Rect rect, string label, Action click)
    {
        var button = UiFactory.CreateButton(name, root, rect, label, click, new Color(0.85f, 0.9f, 1f, 0.9f), 22);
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
