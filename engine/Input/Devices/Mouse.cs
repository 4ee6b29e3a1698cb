/*
 * Exposes the pointer, wheel and three buttons as controls. Each update starts with BeginUpdate
 * clearing movement and wheel; the MouseState events applied after it add to those two, while
 * position and buttons take the latest state.
 */
namespace Engine.Input;

/// <summary>The mouse: position, movement, wheel and three buttons. Takes <see cref="MouseState"/> events.</summary>
public sealed class Mouse : Pointer
{
    public Mouse()
    {
        position = AddControl(new Vector2Control("position"));
        delta = AddControl(new Vector2Control("delta"));
        scroll = AddControl(new Vector2Control("scroll"));
        leftButton = AddControl(new ButtonControl("leftButton"));
        rightButton = AddControl(new ButtonControl("rightButton"));
        middleButton = AddControl(new ButtonControl("middleButton"));
        // Lets the path "press" reach the left button, matching the press property.
        AddAlias("press", leftButton);
    }

    /// <summary>The mouse of the window (or of the script).</summary>
    public static Mouse current => InputSystem.mouse;

    public override Vector2Control position { get; }
    public override Vector2Control delta { get; }
    public override ButtonControl press => leftButton;
    public Vector2Control scroll { get; }
    public ButtonControl leftButton { get; }
    public ButtonControl rightButton { get; }
    public ButtonControl middleButton { get; }

    public ButtonControl Button(int index) => index switch
    {
        0 => leftButton,
        1 => rightButton,
        2 => middleButton,
        _ => throw new ArgumentOutOfRangeException(nameof(index), $"mouse button {index} does not exist"),
    };

    internal override void BeginUpdate()
    {
        // Without this reset, ApplyState would keep adding to the previous update's movement.
        delta.SetValue(Vector2.Zero);
        scroll.SetValue(Vector2.Zero);
    }

    internal override bool AcceptsState(Type stateType) => stateType == typeof(MouseState);

    internal override void ApplyState(object state)
    {
        var s = (MouseState)state;
        position.SetValue(s.position);
        // Several events can arrive in one update, so movement is summed: (2, 0) then (3, 1) reads
        // as (5, 1).
        delta.SetValue(delta.ReadValue() + s.delta);
        scroll.SetValue(scroll.ReadValue() + s.scroll);
        // Buttons are set per event, so a press and release arriving as two events in one update
        // both register.
        for (int b = 0; b < 3; b++) Button(b).SetPressed(s.IsPressed(b));
    }
}
