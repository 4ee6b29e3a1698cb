namespace Engine.UI;

/// <summary>
/// Drives the retained UI: acts on the pointers at the start of each frame, rebuilds the layouts after the late
/// frame and draws every canvas of a scene through <see cref="UiPainter.Current"/> when the scene renders (add it
/// after the 3D render module so the UI lands on top). Also starts each frame's immediate GUI. Main thread.
/// </summary>
public sealed class UiModule : EngineModule
{
    /// <summary>Called first in each frame's input step; the input module's hook to feed <see cref="UiPointer"/>.</summary>
    public Action? feedPointers { get; set; }

    protected internal override void UpdateInput()
    {
        feedPointers?.Invoke();
        EventSystem.Process();
    }

    protected internal override void BeginRender() => Gui.BeginFrame();

    protected internal override void Render(Scene scene)
    {
        UiTree.RebuildLayouts(scene);
        var painter = UiPainter.Current;
        foreach (var (graphic, canvas) in UiTree.GraphicsInDrawOrder(scene))
            Draw(graphic, canvas, painter);
    }

    static void Draw(Graphic graphic, Canvas canvas, IUiPainter painter)
    {
        try { graphic.Draw(painter, graphic.rectLayout!.screenRect, canvas.scaleFactor); }
        catch (Exception e)
        {
            Log.Error($"{e.GetType().Name} drawing '{graphic.name}' ({graphic.GetType().Name}): {e.Message}");
        }
    }

    public override void Dispose() => UiPointer.Clear();
}
