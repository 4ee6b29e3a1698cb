namespace Engine.UI;

/// <summary>
/// What the UI knows of the pointers for one runner: the fed pointers, the selectable under the mouse, and the
/// copy the event processing walks. Kept in the runner's persistent scene, so it starts empty with each runner and
/// goes with it. Main thread.
/// </summary>
sealed class UiPointerState : SceneSystem
{
    public readonly List<PointerState> Pointers = new();
    public PointerState[] Copy = new PointerState[4];
    // Forgotten pointers, given to the next touch: a tap every few frames makes no garbage.
    public readonly Stack<PointerState> Spare = new();

    // The selectable under the mouse as of the latest processing.
    public Component? Hovered;

    /// <summary>The current runner's state; null while no runner runs.</summary>
    public static UiPointerState? Current => SceneRunner.Current?.PersistentScene.GetSystem<UiPointerState>();

    public override void Dispose()
    {
        Pointers.Clear();
        Spare.Clear();
        Hovered = null;
    }
}
