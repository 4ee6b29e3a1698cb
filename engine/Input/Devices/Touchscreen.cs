/*
 * Spreads incoming touch states over ten fixed slots and mirrors one of them in primaryTouch.
 * ApplyTouch finds the slot, merges movement, stores the state and then decides which slot is
 * primary. An ended touch keeps its slot until a None state frees it or a new touch needs the
 * room.
 */
namespace Engine.Input;

/// <summary>
/// A touch screen with ten touch slots and a primary touch (the first finger down while no other was).
/// Takes <see cref="TouchState"/> events: a state goes to the slot holding its touch id, else to a free slot;
/// a None state frees the slot.
/// </summary>
public sealed class Touchscreen : Pointer
{
    public const int TouchCount = 10;

    readonly TouchControl[] _touches = new TouchControl[TouchCount];
    /// <summary>
    /// The update in which each slot last took a state; tells ApplyTouch whether to add to the
    /// slot's delta or replace it.
    /// </summary>
    readonly int[] _deltaUpdate = new int[TouchCount];
    /// <summary>
    /// Index of the slot mirrored by primaryTouch, or -1 when there is none.
    /// </summary>
    int _primary = -1;

    public Touchscreen()
    {
        primaryTouch = AddControl(new TouchControl("primaryTouch"));
        for (int i = 0; i < TouchCount; i++) _touches[i] = AddControl(new TouchControl("touch" + i));
        AddAlias("press", primaryTouch.press);
        AddAlias("position", primaryTouch.position);
        AddAlias("delta", primaryTouch.delta);
    }

    public static Touchscreen current => InputSystem.touchscreen;

    public TouchControl primaryTouch { get; }
    public IReadOnlyList<TouchControl> touches => _touches;
    public override Vector2Control position => primaryTouch.position;
    public override Vector2Control delta => primaryTouch.delta;
    public override ButtonControl press => primaryTouch.press;

    internal override void BeginUpdate()
    {
        foreach (var t in _touches) ZeroDelta(t);
        ZeroDelta(primaryTouch);
    }

    static void ZeroDelta(TouchControl t)
    {
        var s = t.ReadValue();
        s.delta = Vector2.Zero;
        // Writing the whole state back leaves the press unchanged, so no press or release is
        // registered.
        t.SetValue(s);
    }

    internal override bool AcceptsState(Type stateType) => stateType == typeof(TouchState);

    internal override void ApplyState(object state) => ApplyTouch((TouchState)state);

    internal void ApplyTouch(TouchState state)
    {
        int slot = FindSlot(state);
        // With no slot to use, the state is dropped.
        if (slot < 0) return;
        if (_deltaUpdate[slot] == InputSystem.updateCount) state.delta += _touches[slot].ReadValue().delta;
        _deltaUpdate[slot] = InputSystem.updateCount;
        _touches[slot].SetValue(state);
        // Only a Began state can take the primary role, so a second finger already down is not
        // promoted when the first lifts.
        if (state.phase == TouchStatePhase.Began && (_primary < 0 || !_touches.Where((_, i) => i != slot).Any(t => t.isInProgress)))
            _primary = slot;
        if (slot == _primary) primaryTouch.SetValue(state);
        // Comes after the copy above, so primaryTouch receives the None state before the link is
        // cut.
        if (slot == _primary && state.phase == TouchStatePhase.None) _primary = -1;
    }

    int FindSlot(TouchState state)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            var current = _touches[i].ReadValue();
            if (current.phase != TouchStatePhase.None && current.touchId == state.touchId) return i;
        }
        if (state.phase == TouchStatePhase.None) return -1;
        for (int i = 0; i < TouchCount; i++)
            if (_touches[i].ReadValue().phase == TouchStatePhase.None) return i;
        // With no empty slot left, a finished touch gives up its place; ten touches in progress
        // leave none.
        for (int i = 0; i < TouchCount; i++)
            if (!_touches[i].isInProgress) return i;
        return -1;
    }
}
