using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Drives the retained UI: feeds the pointers from the legacy input (when an input module runs; add this module
/// after it so the UI sees the same frame's input) and acts on them at the start of each frame, rebuilds the
/// layouts after the late frame and draws the canvases of all loaded scenes, by sorting order, through
/// <see cref="UiPainter.Current"/> when the scenes render (add it after the 3D render module so the UI lands on
/// top). Also starts each frame's immediate GUI. Main thread.
/// </summary>
public sealed class UiModule : EngineModule
{
    readonly List<ShownGraphic> _shown = new();

    /// <summary>
    /// Replaces the feed from the legacy input: called first in each frame's input step to fill
    /// <see cref="UiPointer"/>. Without it and without an input module, pointers come only from direct feeds.
    /// </summary>
    public Action? feedPointers { get; set; }

    protected internal override void UpdateInput()
    {
        if (feedPointers is not null) feedPointers();
        else if (runner.GetModule<InputModule>() is not null) InputPointerFeed.Feed();
        EventSystem.Process();
    }

    protected internal override void BeginRender() => Gui.BeginFrame();

    // Canvases of every loaded scene draw together, once, so sorting orders hold across scenes.
    protected internal override void Render(Scene scene)
    {
        if (scene != runner.ActiveScene) return;
        UiTree.RebuildLayouts();
        var painter = UiPainter.Current;
        Rect? clip = null;
        UiTree.GraphicsInDrawOrder(_shown);
        foreach (var shown in _shown)
        {
            if (shown.clip != clip) painter.SetClip(clip = shown.clip);
            Draw(shown.graphic, shown.canvas, painter);
        }
        if (clip is not null) painter.SetClip(null);
    }

    static void Draw(Graphic graphic, Canvas canvas, IUiPainter painter)
    {
        try { graphic.Draw(painter, graphic.rectLayout!.screenRect, canvas.scaleFactor); }
        catch (Exception e) { Failures.Report($"drawing '{graphic.name}' ({graphic.GetType().Name})", e); }
    }

}
