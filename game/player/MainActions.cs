/*
 * Gives typed access to the map "Main" and connects one callback object to its actions. The struct
 * holds only a reference to its PlayerControls, which keeps the map, the actions and the current
 * callback object, so copies taken from the same set share that state. SetCallbacks works through
 * Detach and Attach, which both hand their handlers to Hook.
 */
using Engine.Input;

namespace Kestrune;

/// <summary>Accessor of the map "Main" of a <see cref="PlayerControls"/>.</summary>
public readonly struct MainActions
{
    readonly PlayerControls m_Wrapper;

    public MainActions(PlayerControls wrapper) => m_Wrapper = wrapper;

    public InputAction Fire => m_Wrapper.m_Main_Fire;
    public InputAction PrimaryFingerPosition => m_Wrapper.m_Main_PrimaryFingerPosition;
    public InputAction SecondaryFingerPosition => m_Wrapper.m_Main_SecondaryFingerPosition;
    public InputAction SecondaryTouchedContact => m_Wrapper.m_Main_SecondaryTouchedContact;
    public InputAction Rotate => m_Wrapper.m_Main_Rotate;

    public InputActionMap Get() => m_Wrapper.m_Main;
    public void Enable() => Get().Enable();
    public void Disable() => Get().Disable();
    public bool enabled => Get().enabled;

    public static implicit operator InputActionMap(MainActions set) => set.Get();

    /// <summary>Detaches the previous callback object from all five actions and attaches <paramref name="instance"/>, if any.</summary>
    public void SetCallbacks(IMainActions? instance)
    {
        // The old object comes off before the field is overwritten, because the field is what
        // tells Detach whose handlers to remove. Passing the same object twice therefore doesn't
        // double its calls.
        if (m_Wrapper.m_MainActionsCallbackInterface is { } old) Detach(old);
        m_Wrapper.m_MainActionsCallbackInterface = instance;
        if (instance is not null) Attach(instance);
    }

    void Attach(IMainActions i)
    {
        Hook(Fire, i.OnFire, true);
        Hook(PrimaryFingerPosition, i.OnPrimaryFingerPosition, true);
        Hook(SecondaryFingerPosition, i.OnSecondaryFingerPosition, true);
        Hook(SecondaryTouchedContact, i.OnSecondaryTouchedContact, true);
        Hook(Rotate, i.OnRotate, true);
    }

    /// <summary>
    /// Mirrors Attach action by action. Each method group makes a new delegate here, yet removal
    /// works because delegates with equal target and method compare equal.
    /// </summary>
    void Detach(IMainActions i)
    {
        Hook(Fire, i.OnFire, false);
        Hook(PrimaryFingerPosition, i.OnPrimaryFingerPosition, false);
        Hook(SecondaryFingerPosition, i.OnSecondaryFingerPosition, false);
        Hook(SecondaryTouchedContact, i.OnSecondaryTouchedContact, false);
        Hook(Rotate, i.OnRotate, false);
    }

    /// <summary>
    /// One handler serves all three phases, so it has to tell them apart by its context.
    /// </summary>
    static void Hook(InputAction action, Action<InputAction.CallbackContext> handler, bool attach)
    {
        if (attach)
        {
            action.started += handler;
            action.performed += handler;
            action.canceled += handler;
        }
        else
        {
            action.started -= handler;
            action.performed -= handler;
            action.canceled -= handler;
        }
    }
}
